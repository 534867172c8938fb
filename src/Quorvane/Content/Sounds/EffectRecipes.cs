using System.Runtime.CompilerServices;
using Quorvane.Engine.Audio;
using static Quorvane.Content.Sounds.Synth;

namespace Quorvane.Content.Sounds;

/// <summary>How each short effect is made. Every one ends with an offset removal, edge fades and a set peak.</summary>
internal static class EffectRecipes
{
    private const int Rate = EffectRate;

    private static readonly double[] InverseOf = [0, 1, 1 / 2.0, 1 / 3.0, 1 / 4.0, 1 / 5.0, 1 / 6.0, 1 / 7.0, 1 / 8.0];

    /// <summary>A soft tick: two high sines dying within a few milliseconds, with a breath of noise on the edge.</summary>
    public static AudioClip ButtonClick()
    {
        var x = Buffer(0.040, Rate);
        var noise = new Noise(0xC11C);
        double lowPassed = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)Rate;
            var body = (0.75 * Math.Sin(2 * Math.PI * 1750 * t)) + (0.25 * Math.Sin(2 * Math.PI * 2630 * t));
            lowPassed += 0.35 * (noise.Next() - lowPassed);
            var env = Rise(t, 0.0015) * Math.Exp(-t / 0.007);
            x[i] = (float)(env * (body + (0.3 * lowPassed * Math.Exp(-t / 0.002))));
        }

        return Finish("ButtonClick", x, fadeIn: 0.0005, fadeOut: 0.008, peak: 0.55f);
    }

    /// <summary>
    /// A round "boop" for every bounce: a sine that dips a little, then glides up a fifth, with a soft second
    /// harmonic. It is quiet and short so a hundred in a row do not tire.
    /// </summary>
    public static AudioClip Jump()
    {
        var x = Buffer(0.120, Rate);
        double phase = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)Rate;
            var dip = -0.08 * Math.Exp(-t / 0.012);
            var glide = 0.5 * (1 - Math.Exp(-t / 0.045));
            var f = 330 * (1 + dip + glide);
            phase += 2 * Math.PI * f / Rate;
            var tone = Math.Sin(phase) + (0.16 * Math.Sin(2 * phase)) + (0.04 * Math.Sin(3 * phase));
            var env = Rise(t, 0.006) * Math.Exp(-t / 0.038);
            x[i] = (float)(env * tone);
        }

        return Finish("Jump", x, fadeIn: 0.002, fadeOut: 0.015, peak: 0.55f);
    }

    /// <summary>A crunch: crackling noise through a closing resonant low-pass over a low thump that drops in pitch.</summary>
    public static AudioClip Destroy()
    {
        var x = Buffer(0.250, Rate);
        var noise = new Noise(0xD35E);
        double low = 0, band = 0, thumpPhase = 0, grain = 1, grainTarget = 1;
        var nextGrain = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)Rate;

            // Crackle: the noise level jumps between grains of 4–12 ms, smoothed so no grain edge clicks.
            if (i >= nextGrain)
            {
                grainTarget = 0.25 + (0.75 * noise.Next01());
                nextGrain = i + (int)(Rate * (0.004 + (0.008 * noise.Next01())));
            }

            grain += (grainTarget - grain) * 0.02;

            // State-variable low-pass, closing from 4.5 kHz to about 400 Hz.
            var cutoff = 400 + (4100 * Math.Exp(-t / 0.05));
            var fc = 2 * Math.Sin(Math.PI * cutoff / Rate);
            const double Damping = 0.9;
            low += fc * band;
            var high = noise.Next() - low - (Damping * band);
            band += fc * high;
            var crunch = low * grain * Rise(t, 0.002) * Math.Exp(-t / 0.065);

            var thumpFreq = 45 + (80 * Math.Exp(-t / 0.04));
            thumpPhase += 2 * Math.PI * thumpFreq / Rate;
            var thump = Math.Sin(thumpPhase) * Rise(t, 0.004) * Math.Exp(-t / 0.08);

            x[i] = (float)((2.2 * crunch) + (0.6 * thump));
        }

        return Finish("Destroy", x, fadeIn: 0.001, fadeOut: 0.03, peak: 0.8f);
    }

    /// <summary>
    /// A low fail: an A minor triad laid down from the top note, in a soft, darkening saw, sagging a semitone and a
    /// half as it fades.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip GameOver()
    {
        var x = Buffer(0.900, Rate);
        ReadOnlySpan<(int Midi, double Start, double Level)> notes = [(64, 0.0, 0.8), (60, 0.11, 0.8), (57, 0.22, 0.8), (45, 0.22, 0.5)];
        const int Block = 64;
        foreach (var (midi, start, level) in notes)
        {
            var f0 = Note(midi);
            var first = (int)(start * Rate);

            // A phasor whose step is re-aimed every block as the pitch sags; its sine and cosine feed the harmonics.
            double re = 1, im = 0, c = 1, s = 0;
            double bright = 1, fade = 1;
            var brightDecay = Math.Exp(-1.0 / (0.25 * Rate));
            var fadeDecay = Math.Exp(-1.0 / (0.55 * Rate));
            for (var i = first; i < x.Length; i++)
            {
                if ((i - first) % Block == 0)
                {
                    var bend = Math.Pow(2, -1.5 * Rise(i, x.Length) / 12);
                    var step = 2 * Math.PI * f0 * bend / Rate;
                    (c, s) = (Math.Cos(step), Math.Sin(step));
                    var norm = 1 / Math.Sqrt((re * re) + (im * im));
                    (re, im) = (re * norm, im * norm);
                }

                // Harmonics 1..8 of a saw, darkening as the note fades, by the Chebyshev recurrence.
                var brightness = 0.35 + (0.5 * bright);
                double c2 = 2 * re, prev = 0, cur = im, sum = 0, fall = 1;
                for (var n = 1; n <= 8; n++)
                {
                    sum += cur * fall * InverseOf[n];
                    (prev, cur) = (cur, (c2 * cur) - prev);
                    fall *= brightness;
                }

                var env = Rise(i - first, 0.02 * Rate) * fade;
                x[i] += (float)(level * env * sum);
                (re, im) = ((re * c) - (im * s), (re * s) + (im * c));
                bright *= brightDecay;
                fade *= fadeDecay;
            }
        }

        return Finish("GameOver", x, fadeIn: 0.003, fadeOut: 0.18, peak: 0.7f);
    }

    /// <summary>A rising C major arpeggio of small bells, the top note ringing on.</summary>
    public static AudioClip LevelComplete()
    {
        var x = Buffer(0.900, Rate);
        ReadOnlySpan<Partial> bell = [new(1, 1, 0.30), new(2, 0.35, 0.18), new(2.76, 0.18, 0.10), new(5.4, 0.07, 0.05)];
        ReadOnlySpan<Partial> lastBell = [new(1, 1, 0.45), new(2, 0.35, 0.25), new(2.76, 0.18, 0.14), new(5.4, 0.07, 0.06)];
        ReadOnlySpan<int> arpeggio = [72, 76, 79, 84];
        for (var k = 0; k < arpeggio.Length; k++)
        {
            var start = k * 0.11;
            var last = k == arpeggio.Length - 1;
            AddNote(x, Rate, start, 0.9 - start, Note(arpeggio[k]), last ? 0.9 : 0.7, 0.002, last ? lastBell : bell);
        }

        return Finish("LevelComplete", x, fadeIn: 0.001, fadeOut: 0.08, peak: 0.75f);
    }

    /// <summary>A coin: a short high B, then an E a fourth above that rings a little longer.</summary>
    public static AudioClip Coin()
    {
        var x = Buffer(0.200, Rate);
        ReadOnlySpan<Partial> tine = [new(1, 1, 0.06), new(3, 0.3, 0.025)];
        AddNote(x, Rate, 0, 0.075, Note(83), 0.8, 0.001, tine);
        ReadOnlySpan<Partial> ring = [new(1, 1, 0.07), new(3, 0.3, 0.03)];
        AddNote(x, Rate, 0.06, 0.14, Note(88), 1.0, 0.001, ring);
        return Finish("Coin", x, fadeIn: 0.0005, fadeOut: 0.015, peak: 0.6f);
    }

    private static AudioClip Finish(string name, float[] x, double fadeIn, double fadeOut, float peak)
    {
        RemoveDc(x, Rate);
        FadeEdges(x, Rate, fadeIn, fadeOut);
        Normalize(x, peak);
        return new AudioClip(name, x, Rate);
    }
}
