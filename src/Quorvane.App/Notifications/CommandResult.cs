namespace Quorvane.App.Notifications;

/// <summary>How a command went: not started at all, or its exit code and what it wrote to stderr.</summary>
public sealed record CommandResult(bool Started, int ExitCode, string Error)
{
    public bool Succeeded => Started && ExitCode == 0;

    public static CommandResult Missing(string why) => new(false, -1, why);
}
