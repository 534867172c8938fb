/*
 * Reduces a run of samples to single numbers that the sound tests compare with limits: level,
 * offset, brightness and smoothness. The methods keep no state; StrikeRms is built on Rms, and the
 * others each make one pass over the span.
 */
namespace Quorvane.Tests.Content.Sounds;

/// <summary>Numbers that stand in for listening.</summary>
internal static class ClipMeasure
{
    public static float Peak(ReadOnlySpan<float> x)
    {
        var peak = 0f;
        foreach (var v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        return peak;
    }

    /// <summary>
    /// Sums the squares in double to keep precision over long clips; an empty span gives NaN.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x)
        {
            sum += v * (double)v;
        }

        return Math.Sqrt(sum / x.Length);
    }

    public static double Mean(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x)
        {
            sum += v;
        }

        return sum / x.Length;
    }

    /// <summary>The RMS of the loudest 20 ms: how loud a short effect strikes.</summary>
    public static double StrikeRms(ReadOnlySpan<float> x, int rate)
    {
        // At 44100 Hz the window is 882 samples and moves by 220, so a strike that straddles one
        // window is caught by an overlapping one. A clip shorter than the window is measured
        // whole.
        var window = Math.Min(x.Length, rate / 50);
        double best = 0;
        for (var start = 0; start + window <= x.Length; start += window / 4)
        {
            best = Math.Max(best, Rms(x.Slice(start, window)));
        }

        return best;
    }

    /// <summary>Zero crossings a second, halved: a rough brightness, near the pitch for a plain tone.</summary>
    public static double CrossingRate(ReadOnlySpan<float> x, int rate)
    {
        // A zero sample counts as positive. A 100 Hz tone crosses 200 times a second, which gives
        // 100.
        var crossings = 0;
        for (var i = 1; i < x.Length; i++)
        {
            if ((x[i - 1] < 0) != (x[i] < 0))
            {
                crossings++;
            }
        }

        return crossings * rate / (2.0 * x.Length);
    }

    public static float MaxStep(ReadOnlySpan<float> x)
    {
        var max = 0f;
        for (var i = 1; i < x.Length; i++)
        {
            max = Math.Max(max, Math.Abs(x[i] - x[i - 1]));
        }

        return max;
    }

    /// <summary>
    /// The second difference is zero on a straight ramp: 0, 0.1, 0.2 gives 0, while 0, 0.1, 0 gives
    /// 0.2.
    /// </summary>
    public static float MaxBend(ReadOnlySpan<float> x)
    {
        var max = 0f;
        for (var i = 2; i < x.Length; i++)
        {
            max = Math.Max(max, Math.Abs(x[i] - (2 * x[i - 1]) + x[i - 2]));
        }

        return max;
    }
}
