using Quorvane.Engine.Logging;

namespace Quorvane.Common;

/// <summary>The process-wide log that static accessors and plain classes write to.</summary>
public static class GameLog
{
    public static Log Current { get; set; } = new();

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);
}
