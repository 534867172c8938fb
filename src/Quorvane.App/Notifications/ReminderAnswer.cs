namespace Quorvane.App.Notifications;

/// <summary>What became of a shown reminder while its delivery waited.</summary>
public enum ReminderAnswer
{
    /// <summary>The player clicked it (its default action): the game is to come up.</summary>
    Clicked,

    /// <summary>Closed: dismissed, expired, or closed by the game itself.</summary>
    Closed,

    /// <summary>Neither within the wait, or the bus went away.</summary>
    None,
}
