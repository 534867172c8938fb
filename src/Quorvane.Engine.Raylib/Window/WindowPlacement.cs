namespace Quorvane.Engine.Raylib.Window;

/// <summary>Where the window was and how large, in screen pixels, and whether it filled its monitor.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>
    /// True when the windowed rectangle lies whole on one of <paramref name="monitors"/>: a window remembered on a
    /// monitor that is gone, or larger than what is left, would open out of reach.
    /// </summary>
    public bool FitsOn(IReadOnlyList<MonitorArea> monitors)
    {
        if (Width <= 0 || Height <= 0)
        {
            return false;
        }

        foreach (var m in monitors)
        {
            if (X >= m.X && Y >= m.Y && (long)X + Width <= (long)m.X + m.Width && (long)Y + Height <= (long)m.Y + m.Height)
            {
                return true;
            }
        }

        return false;
    }
}
