/*
 * Time here is a stored UTC instant that moves forward only through Advance, which runs due timer
 * callbacks on the calling thread before it returns. CreateTimer hands out timers that enter a
 * shared list when Change first schedules them, and Advance searches that list for the next one
 * due. The list is also the lock guarding the current time and the timers' schedules.
 */
namespace Quorvane.Tests.Notifications;

/// <summary>A wall clock that moves only when told, in a fixed time zone; its timers fire as it passes their times.</summary>
public sealed class ManualClock : TimeProvider
{
    private readonly List<ManualTimer> _timers = new();
    private readonly TimeZoneInfo _zone;
    private DateTimeOffset _now;

    public ManualClock(DateTimeOffset start, TimeSpan utcOffset)
        : this(start, TimeZoneInfo.CreateCustomTimeZone("Test", utcOffset, "Test", "Test"))
    {
    }

    public ManualClock(DateTimeOffset start, TimeZoneInfo zone)
    {
        _now = start.ToUniversalTime();
        _zone = zone;
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_timers)
        {
            return _now;
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock on, firing each timer at each of its times on the way, in time order.</summary>
    public void Advance(TimeSpan by)
    {
        DateTimeOffset end;
        lock (_timers)
        {
            end = _now + by;
        }

        while (true)
        {
            ManualTimer? next;
            lock (_timers)
            {
                // Searched afresh on each pass, so a timer that a callback creates, changes or
                // disposes is taken into account within the same Advance.
                next = _timers.Where(t => t.Due is { } due && due <= end).MinBy(t => t.Due);
                if (next is null)
                {
                    _now = end;
                    return;
                }

                // The clock stands at the timer's due time during its callback. With a timer due
                // in 10 s and a period of 10 s, advancing 25 s fires at 10 and 20, then leaves the
                // clock at 25 and the next firing at 30.
                _now = next.Due!.Value;
                // Rescheduled before firing, so a Change made inside the callback is not
                // overwritten.
                next.Due = next.Period is { } period ? _now + period : null;
            }

            // Called outside the lock, so a callback may wait for another thread that reads the
            // clock or sets a timer.
            next.Fire();
        }
    }

    private sealed class ManualTimer : ITimer
    {
        private readonly ManualClock _clock;
        private readonly TimerCallback _callback;
        private readonly object? _state;

        public ManualTimer(ManualClock clock, TimerCallback callback, object? state)
        {
            _clock = clock;
            _callback = callback;
            _state = state;
        }

        public DateTimeOffset? Due { get; set; }

        public TimeSpan? Period { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (_clock._timers)
            {
                // A zero due time does not fire here; it waits for the next Advance, even one of
                // zero length.
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : _clock._now + dueTime;
                // A zero period means one shot; kept as a period, it would leave the timer due
                // again at the same instant and Advance would never end.
                Period = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? null : period;
                if (!_clock._timers.Contains(this))
                {
                    _clock._timers.Add(this);
                }
            }

            return true;
        }

        public void Fire() => _callback(_state);

        public void Dispose()
        {
            lock (_clock._timers)
            {
                _clock._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
