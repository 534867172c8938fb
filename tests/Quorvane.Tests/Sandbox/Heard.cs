namespace Quorvane.Tests.Sandbox;

/// <summary>One callback as the game would have heard it.</summary>
internal readonly record struct Heard(string What, long Frame, double Time, int Thread, bool DuringCall);
