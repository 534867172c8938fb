namespace Quorvane.Tests.App;

/// <summary>A test of the real window: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbServer.Program is null)
        {
            Skip = "Xvfb is not installed (apt-get install xvfb); CI installs it";
        }
    }
}
