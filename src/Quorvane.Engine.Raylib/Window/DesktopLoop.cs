namespace Quorvane.Engine.Raylib.Window;

/// <summary>The whole desktop run in one call, for a caller whose scene is already built.</summary>
public static class DesktopLoop
{
    /// <summary>Opens the window, runs <paramref name="world"/> until it closes (or the frame count is reached), closes it; returns the frames run.</summary>
    public static long Run(World world, DesktopOptions options)
    {
        using var host = new DesktopHost(options, world.Log);
        return host.Run(world, options.Frames, options.ScreenshotPath);
    }
}
