namespace Quorvane.Tests.Notifications;

/// <summary>A test that needs a private session bus: skipped, saying why, where the dbus packages are missing.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (PrivateBus.Daemon is null)
        {
            Skip = "dbus-daemon is not installed (apt-get install dbus); CI installs it";
        }
    }
}
