namespace Quorvane.Tests.Notifications;

public enum ServiceManagerKind
{
    /// <summary>Keeps the units as the user manager does; it can be made to fail or hang for a while.</summary>
    Working,

    /// <summary>Installed, but the session has no user manager (a container, CI).</summary>
    Failing,

    Missing,
}
