using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quorvane.Content.Sounds;

/// <summary>The few building blocks the recipes share: buffers, notes, envelopes and finishing passes.</summary>
internal static class Synth
{
    public const int EffectRate = 44100;

    /// <summary>The music needs no high partials, and half the rate halves its synthesis time.</summary>
    public const int MusicRate = 22050;

    private const int MaxPartials = 8; // two vectors of four

    public static float[] Buffer(double seconds, int rate) => new float[(int)Math.Round(seconds * rate)];

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A smooth 0→1 rise over <paramref name="length"/> (smoothstep: level and slope continuous), 1 after it.</summary>
    public static double Rise(double t, double length)
    {
        if (t >= length)
        {
            return 1;
        }

        if (t <= 0)
        {
            return 0;
        }

        var u = t / length;
        return u * u * (3 - (2 * u));
    }

    /// <summary>
    /// Adds a note of harmonic or inharmonic partials, each a sine with its own exponential decay, after a smooth
    /// attack; it is rendered for <paramref name="seconds"/> and fades out over its last tenth. With
    /// <paramref name="wrap"/> the note runs on past the end of the buffer into its start, so a loop's seam is
    /// whatever the loop itself would sound like there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNote(
        float[] buffer,
        int rate,
        double startSeconds,
        double seconds,
        double frequency,
        double amplitude,
        double attack,
        ReadOnlySpan<Partial> partials,
        bool wrap = false)
    {
        var start = (int)Math.Round(startSeconds * rate);
        var length = Math.Min((int)Math.Round(seconds * rate), buffer.Length);
        var attackLength = Math.Max(1, (int)(attack * rate));
        var fadeFrom = length - (length / 10);
        var fadeLength = length - fadeFrom;

        // One rotating phasor a partial (a complex multiply a sample instead of a sine call), four partials to the
        // lanes of a vector.
        Span<double> re = stackalloc double[MaxPartials], c = stackalloc double[MaxPartials];
        Span<double> s = stackalloc double[MaxPartials], level = stackalloc double[MaxPartials];
        Span<double> decay = stackalloc double[MaxPartials];
        re.Clear();
        level.Clear();
        c.Fill(1);
        s.Clear();
        decay.Fill(1);
        var count = 0;
        foreach (var p in partials)
        {
            var f = frequency * p.Ratio;
            if (f >= rate * 0.45 || count == MaxPartials)
            {
                continue; // above what the rate can carry
            }

            var step = 2 * Math.PI * f / rate;
            (re[count], c[count], s[count]) = (1, Math.Cos(step), Math.Sin(step));
            level[count] = amplitude * p.Level;
            decay[count] = Math.Exp(-1.0 / (p.Decay * rate));
            count++;
        }

        for (var group = 0; group < count; group += 4)
        {
            var vre = Vector256.Create<double>(re[group..]);
            var vim = Vector256<double>.Zero;
            var vc = Vector256.Create<double>(c[group..]);
            var vs = Vector256.Create<double>(s[group..]);
            var vlevel = Vector256.Create<double>(level[group..]);
            var vdecay = Vector256.Create<double>(decay[group..]);
            for (var i = 0; i < length; i++)
            {
                var index = start + i;
                if (index >= buffer.Length)
                {
                    if (!wrap)
                    {
                        break;
                    }

                    index -= buffer.Length;
                }

                var sum = Vector256.Sum(vlevel * vim);
                var nextRe = (vre * vc) - (vim * vs);
                vim = (vre * vs) + (vim * vc);
                vre = nextRe;
                vlevel *= vdecay;

                if (i < attackLength)
                {
                    sum *= Rise(i, attackLength);
                }

                if (i >= fadeFrom)
                {
                    sum *= 1 - Rise(i - fadeFrom, fadeLength);
                }

                buffer[index] += (float)sum;
            }
        }
    }

    /// <summary>Removes any offset with a gentle high-pass (about 20 Hz).</summary>
    public static void RemoveDc(float[] x, int rate)
    {
        var r = Math.Exp(-2 * Math.PI * 20 / rate);
        double prevIn = 0, prevOut = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = x[i] - prevIn + (r * prevOut);
            prevIn = x[i];
            prevOut = y;
            x[i] = (float)y;
        }
    }

    /// <summary>Half-cosine fades at both ends, so the clip starts and stops at zero without a click.</summary>
    public static void FadeEdges(float[] x, int rate, double inSeconds, double outSeconds)
    {
        var fadeIn = Math.Min(x.Length, (int)(inSeconds * rate));
        for (var i = 0; i < fadeIn; i++)
        {
            x[i] *= (float)Rise(i, fadeIn);
        }

        var fadeOut = Math.Min(x.Length, (int)(outSeconds * rate));
        for (var i = 0; i < fadeOut; i++)
        {
            x[x.Length - 1 - i] *= (float)Rise(i, fadeOut);
        }
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] x, float peak)
    {
        var max = 0f;
        foreach (var v in x)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        if (max <= 0)
        {
            return;
        }

        var k = peak / max;
        for (var i = 0; i < x.Length; i++)
        {
            x[i] *= k;
        }
    }

    /// <summary>One partial of a note: frequency ratio to the note, level, and decay time constant in seconds.</summary>
    public readonly record struct Partial(double Ratio, double Level, double Decay);
}
