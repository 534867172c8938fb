using Microsoft.Extensions.Time.Testing;

namespace Quorvane.Tests.Notifications;

/// <summary>A fake clock at a moment, in a time zone of a fixed offset or a real one: the reminder's times are local.</summary>
internal static class ZonedClock
{
    public static FakeTimeProvider At(DateTimeOffset start, TimeSpan utcOffset) =>
        At(start, TimeZoneInfo.CreateCustomTimeZone("Test", utcOffset, "Test", "Test"));

    public static FakeTimeProvider At(DateTimeOffset start, TimeZoneInfo zone)
    {
        var clock = new FakeTimeProvider(start.ToUniversalTime());
        clock.SetLocalTimeZone(zone);
        return clock;
    }
}
