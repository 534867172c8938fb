namespace Quorvane.Sandbox;

/// <summary>One load's draw: whether it fills and after how many seconds it answers.</summary>
internal readonly record struct LoadDraw(bool Filled, double Latency);
