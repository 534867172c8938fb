namespace Quorvane.Engine.Logging;

public sealed class StderrLogSink : ILogSink
{
    private readonly LogLevel _minimum;

    public StderrLogSink(LogLevel minimum = LogLevel.Information) => _minimum = minimum;

    public void Write(LogLevel level, string message)
    {
        if (level >= _minimum)
        {
            Console.Error.WriteLine(LogFormat.Line(level, message));
        }
    }
}
