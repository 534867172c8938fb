namespace Quorvane.Tests.Notifications;

public enum ServiceManagerKind
{
    Working,

    /// <summary>Installed, but the session has no user manager (a container, CI).</summary>
    Failing,

    Missing,
}
