namespace Quorvane.Content;

/// <summary>
/// One ring as twelve 30° slots read counter-clockwise from angle 0: 'G' an ordinary segment, 'H' a hazard,
/// '_' a gap.
/// </summary>
public sealed record RingLayout(string Slots)
{
    public const int SlotCount = 12;
    public const float SlotDegrees = 360f / SlotCount;

    /// <summary>The widest run of gap slots, counted around the ring.</summary>
    public int WidestGap
    {
        get
        {
            var best = 0;
            for (var start = 0; start < SlotCount; start++)
            {
                var run = 0;
                while (run < SlotCount && Slots[(start + run) % SlotCount] == '_')
                {
                    run++;
                }

                best = Math.Max(best, run);
            }

            return best;
        }
    }

    public bool IsValid => Slots.Length == SlotCount && Slots.All(c => c is 'G' or 'H' or '_') && WidestGap >= 1 && WidestGap < SlotCount;
}
