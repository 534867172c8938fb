namespace Quorvane.Engine.Logging;

/// <summary>Keeps every line in memory so tests can read what was logged; lines may come from any thread.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();

    /// <summary>A copy of the lines so far, in the order they were written.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<LogLine> Errors => Lines.Where(l => l.Level == LogLevel.Error);

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add(new LogLine(level, message));
        }
    }

    public bool Contains(LogLevel level, string message) => Lines.Any(l => l.Level == level && l.Message == message);

    public int Count(LogLevel level, string message) => Lines.Count(l => l.Level == level && l.Message == message);

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }
}
