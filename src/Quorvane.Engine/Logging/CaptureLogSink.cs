
namespace Quorvane.Engine.Logging;

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines => _lines;

    public IEnumerable<LogLine> Errors => _lines.Where(l => l.Level == LogLevel.Error);

    public void Write(LogLevel level, string message) => _lines.Add(new LogLine(level, message));

    public bool Contains(LogLevel level, string message) => _lines.Any(l => l.Level == level && l.Message == message);

    public int Count(LogLevel level, string message) => _lines.Count(l => l.Level == level && l.Message == message);

    public void Clear() => _lines.Clear();
}
