/*
 * Severities in ascending order, which StderrLogSink's minimum-level comparison relies on.
 */
namespace Quorvane.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
