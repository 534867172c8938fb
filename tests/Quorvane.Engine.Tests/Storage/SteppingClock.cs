namespace Quorvane.Engine.Tests.Storage;

/// <summary>A clock that moves on by <paramref name="step"/> each time it is read, so a timeout is reached after a known number of looks, whatever the machine's speed.</summary>
public sealed class SteppingClock(TimeSpan step) : TimeProvider
{
    private static readonly DateTimeOffset Start = new(2027, 1, 4, 18, 15, 0, TimeSpan.Zero);
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>How many times the clock has been read.</summary>
    public int Reads { get; private set; }

    public override long GetTimestamp() => Step();

    public override DateTimeOffset GetUtcNow() => Start + TimeSpan.FromTicks(Step());

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    private long Step()
    {
        Reads++;
        return Interlocked.Add(ref _ticks, step.Ticks);
    }
}
