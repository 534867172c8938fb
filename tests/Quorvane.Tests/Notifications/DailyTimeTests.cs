using System.Globalization;
using Quorvane.Notifications;

namespace Quorvane.Tests.Notifications;

public sealed class DailyTimeTests
{
    [Theory]
    // An ordinary day, and across a year's end.
    [InlineData("Europe/Berlin", "2026-06-01T18:05:31+02:00", "2026-06-02T18:05:31+02:00", 24)]
    [InlineData("America/New_York", "2026-12-31T23:59:59-05:00", "2027-01-01T23:59:59-05:00", 24)]
    // The clocks go forward overnight: a day of 23 hours.
    [InlineData("Europe/Berlin", "2026-03-28T18:05:31+01:00", "2026-03-29T18:05:31+02:00", 23)]
    [InlineData("America/New_York", "2026-03-07T09:00:00-05:00", "2026-03-08T09:00:00-04:00", 23)]
    // The clocks go back overnight: a day of 25 hours.
    [InlineData("Europe/Berlin", "2026-10-24T18:05:31+02:00", "2026-10-25T18:05:31+01:00", 25)]
    [InlineData("America/New_York", "2026-10-31T20:00:00-04:00", "2026-11-01T20:00:00-05:00", 25)]
    // A wall time the clock skips that day: the moment it jumps.
    [InlineData("Europe/Berlin", "2026-03-28T02:30:00+01:00", "2026-03-29T03:00:00+02:00", 23.5)]
    [InlineData("America/New_York", "2026-03-07T02:59:59-05:00", "2026-03-08T03:00:00-04:00", 23.0 + (1 / 3600.0))]
    // A wall time the clock passes twice that day: the first time.
    [InlineData("Europe/Berlin", "2026-10-24T02:30:00+02:00", "2026-10-25T02:30:00+02:00", 24)]
    [InlineData("America/New_York", "2026-10-31T01:15:00-04:00", "2026-11-01T01:15:00-04:00", 24)]
    // Read in the zone, whatever offset the moment came with.
    [InlineData("Europe/Berlin", "2026-03-28T17:05:31+00:00", "2026-03-29T18:05:31+02:00", 23)]
    public void The_next_day_at_the_same_wall_time(string zoneName, string moment, string expected, double hours)
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById(zoneName);
        var from = DateTimeOffset.Parse(moment, CultureInfo.InvariantCulture);

        var next = DailyTime.SameTimeNextDay(from, zone);

        Assert.Equal(expected, next.ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture));
        Assert.Equal(TimeSpan.FromHours(hours).TotalSeconds, (next - from).TotalSeconds, 3);
    }

    [Fact]
    public void Fractions_of_a_second_are_kept()
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        var from = new DateTimeOffset(2026, 6, 1, 18, 5, 31, TimeSpan.FromHours(2)).AddTicks(1234567);

        Assert.Equal(from.AddDays(1), DailyTime.SameTimeNextDay(from, zone));
    }
}
