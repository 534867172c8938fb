namespace Quorvane.Engine.Logging;

/// <summary>Receives every log line written through a <see cref="Log"/>.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
