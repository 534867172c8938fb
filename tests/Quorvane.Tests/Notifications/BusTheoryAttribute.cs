namespace Quorvane.Tests.Notifications;

/// <summary>A table of cases that needs a private session bus; skipped like <see cref="BusFactAttribute"/>.</summary>
public sealed class BusTheoryAttribute : TheoryAttribute
{
    public BusTheoryAttribute()
    {
        if (PrivateBus.Daemon is null)
        {
            Skip = "dbus-daemon is not installed (apt-get install dbus); CI installs it";
        }
    }
}
