namespace Quorvane.Tests.Notifications;

public enum ServerBehaviour
{
    Answers,

    /// <summary>Takes every call and never answers one (a hung server).</summary>
    Silent,

    Errors,
}
