/*
 * Prefixes a message with its level's tag, padded to five characters so messages line up.
 */
namespace Quorvane.Engine.Logging;

public static class LogFormat
{
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public static string Line(LogLevel level, string message) => $"{Tag(level)} {message}";
}
