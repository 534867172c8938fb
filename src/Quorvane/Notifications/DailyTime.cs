namespace Quorvane.Notifications;

/// <summary>
/// A daily time on the local clock of a time zone: the same wall time every day, so a day across a daylight-saving
/// change lasts 23 or 25 hours. A wall time the clock skips that day comes at the first moment after it (the jump);
/// one the clock passes twice comes the first time.
/// </summary>
public static class DailyTime
{
    /// <summary>The same wall time as <paramref name="moment"/> reads in <paramref name="zone"/>, on the next day there.</summary>
    public static DateTimeOffset SameTimeNextDay(DateTimeOffset moment, TimeZoneInfo zone) =>
        At(TimeZoneInfo.ConvertTime(moment, zone).DateTime.AddDays(1), zone);

    /// <summary>The moment <paramref name="wallTime"/> (read as a wall time of <paramref name="zone"/>) comes, at the zone's offset then.</summary>
    public static DateTimeOffset At(DateTime wallTime, TimeZoneInfo zone)
    {
        var wall = DateTime.SpecifyKind(wallTime, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(wall))
        {
            return FirstMomentAtOrAfter(wall, zone);
        }

        if (zone.IsAmbiguousTime(wall))
        {
            // The larger offset is the earlier of the two moments.
            return new DateTimeOffset(wall, zone.GetAmbiguousTimeOffsets(wall).Max());
        }

        return new DateTimeOffset(wall, zone.GetUtcOffset(wall));
    }

    /// <summary>Whether <paramref name="wallTime"/> does not exist in <paramref name="zone"/> (the clock jumps over it).</summary>
    public static bool IsSkipped(DateTime wallTime, TimeZoneInfo zone) => zone.IsInvalidTime(DateTime.SpecifyKind(wallTime, DateTimeKind.Unspecified));

    // The earliest moment whose wall time is at or after the skipped one: the moment the clock jumps. Wall time
    // rises with the moment near a jump forward (no zone turns its clock back within a day of one), so a search
    // over the moments of a day either side finds it to the tick.
    private static DateTimeOffset FirstMomentAtOrAfter(DateTime wall, TimeZoneInfo zone)
    {
        var low = DateTime.SpecifyKind(wall, DateTimeKind.Utc).AddDays(-1).Ticks;
        var high = DateTime.SpecifyKind(wall, DateTimeKind.Utc).AddDays(1).Ticks;
        while (low < high)
        {
            var middle = low + ((high - low) / 2);
            if (WallTicks(middle, zone) >= wall.Ticks)
            {
                high = middle;
            }
            else
            {
                low = middle + 1;
            }
        }

        var utc = new DateTime(low, DateTimeKind.Utc);
        return new DateTimeOffset(utc).ToOffset(zone.GetUtcOffset(utc));
    }

    private static long WallTicks(long utcTicks, TimeZoneInfo zone)
    {
        var utc = new DateTime(utcTicks, DateTimeKind.Utc);
        return utcTicks + zone.GetUtcOffset(utc).Ticks;
    }
}
