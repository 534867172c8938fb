namespace Quorvane.Engine.Raylib.Window;

/// <summary>One monitor's rectangle on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
