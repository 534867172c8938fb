namespace Quorvane.Content.Sounds;

/// <summary>The few building blocks the recipes share: buffers, notes, envelopes and finishing passes.</summary>
internal static class Synth
{
    public const int EffectRate = 44100;

    /// <summary>The music needs no high partials, and half the rate halves its synthesis time.</summary>
    public const int MusicRate = 22050;

    public static float[] Buffer(double seconds, int rate) => new float[(int)Math.Round(seconds * rate)];

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A smooth 0→1 rise over <paramref name="seconds"/> (a half cosine), 1 after it.</summary>
    public static double Rise(double t, double seconds) =>
        t >= seconds ? 1 : t <= 0 ? 0 : 0.5 - (0.5 * Math.Cos(Math.PI * t / seconds));

    /// <summary>
    /// Adds a note of harmonic or inharmonic partials, each a sine with its own exponential decay, after a smooth
    /// attack; it is rendered for <paramref name="seconds"/> and fades out over its last tenth. With
    /// <paramref name="wrap"/> the note runs on past the end of the buffer into its start, so a loop's seam is
    /// whatever the loop itself would sound like there.
    /// </summary>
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
        var length = (int)Math.Round(seconds * rate);
        var fadeFrom = length - (length / 10);
        foreach (var p in partials)
        {
            var f = frequency * p.Ratio;
            if (f >= rate * 0.45)
            {
                continue; // above what the rate can carry
            }

            // A rotating phasor: one multiply-add a sample instead of a sine call.
            var step = 2 * Math.PI * f / rate;
            double c = Math.Cos(step), s = Math.Sin(step), re = 1, im = 0;
            var decay = Math.Exp(-1.0 / (p.Decay * rate));
            var level = amplitude * p.Level;
            for (var i = 0; i < length; i++)
            {
                var index = start + i;
                if (index >= buffer.Length)
                {
                    if (!wrap)
                    {
                        break;
                    }

                    index %= buffer.Length;
                }

                var t = i / (double)rate;
                var env = level * Rise(t, attack);
                if (i >= fadeFrom)
                {
                    env *= 1 - Rise(i - fadeFrom, length - fadeFrom);
                }

                buffer[index] += (float)(env * im);
                (re, im) = ((re * c) - (im * s), (re * s) + (im * c));
                level *= decay;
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
