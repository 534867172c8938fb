/*
 * Pairs a level with its message as an immutable value compared by content.
 */
namespace Quorvane.Engine.Logging;

public readonly record struct LogLine(LogLevel Level, string Message);
