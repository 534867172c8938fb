namespace Quorvane.Tests.App;

/// <summary>A test of the real window under a window manager: skipped, saying why, where the X tools are missing.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        var missing = new[] { "Xvfb", "openbox", "xdotool", "xprop" }.Where(tool => XvfbServer.Find(tool) is null).ToArray();
        if (missing.Length > 0)
        {
            Skip = $"{string.Join(", ", missing)} not installed (apt-get install xvfb openbox xdotool x11-utils)";
        }
    }
}
