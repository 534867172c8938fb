/*
 * Holds the clips of SoundBank to measurable limits: length, level, silent ends, pitch direction,
 * a seamless music loop and music quieter than the effects. The clips come from SoundBank.Get or
 * its named properties and are measured with ClipMeasure. Tests that walk the SoundKind enum take
 * in a new kind by themselves.
 */
using Quorvane.Content.Sounds;
using Quorvane.Engine.Audio;
using static Quorvane.Tests.Content.Sounds.ClipMeasure;

namespace Quorvane.Tests.Content.Sounds;

public sealed class SoundBankTests
{
    /// <summary>
    /// Shortest and longest length in seconds. The rows are not derived from the enum, so a new
    /// SoundKind needs one of its own.
    /// </summary>
    public static TheoryData<SoundKind, double, double> Lengths => new()
    {
        { SoundKind.ButtonClick, 0.03, 0.05 },
        { SoundKind.Jump, 0.10, 0.14 },
        { SoundKind.Destroy, 0.22, 0.28 },
        { SoundKind.GameOver, 0.8, 1.0 },
        { SoundKind.LevelComplete, 0.8, 1.0 },
        { SoundKind.Coin, 0.17, 0.23 },
        { SoundKind.Music, 8, 16 },
    };

    public static TheoryData<SoundKind> Effects => new(Enum.GetValues<SoundKind>().Where(k => k != SoundKind.Music));

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_sound_has_its_length_and_a_clean_level(SoundKind kind, double shortest, double longest)
    {
        var clip = SoundBank.Get(kind);
        var x = clip.Samples;

        Assert.Equal(kind.ToString(), clip.Name);
        Assert.True(clip.SampleRate is 44100 or 22050, $"rate {clip.SampleRate}");
        Assert.InRange(clip.Length, shortest, longest);
        // Checked before the levels, because a NaN sample would turn Peak, Rms and Mean into NaN.
        Assert.DoesNotContain(x.ToArray(), v => !float.IsFinite(v));
        Assert.InRange(Peak(x), 0.3f, 0.9f);
        Assert.InRange(Rms(x), 0.03, 0.3);
        Assert.InRange(Mean(x), -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_starts_and_ends_in_silence_without_a_click(SoundKind kind)
    {
        var x = SoundBank.Get(kind).Samples;

        Assert.InRange(x[0], -1e-4f, 1e-4f);
        Assert.InRange(x[^1], -1e-4f, 1e-4f);
        Assert.InRange(MaxStep(x[..8]), 0, 0.01f);
        Assert.InRange(MaxStep(x[^8..]), 0, 0.01f);
    }

    [Fact]
    public void The_music_loops_without_a_seam_on_whole_bars()
    {
        var clip = SoundBank.Music;
        var x = clip.Samples;

        // Played twice over, the join must be as smooth as the music itself: no larger step, no sharper bend.
        var join = new[] { x[^3], x[^2], x[^1], x[0], x[1], x[2] };
        // The join holds the last three samples and the first three, so its middle step is the one
        // from x[^1] to x[0].
        Assert.InRange(MaxStep(join), 0, MaxStep(x));
        Assert.InRange(MaxBend(join), 0, MaxBend(x));
        // The step is also held to four times the larger step beside it; the 1e-4 leaves room when
        // both are almost zero.
        Assert.InRange(Math.Abs(x[0] - x[^1]), 0, 4 * Math.Max(Math.Abs(x[1] - x[0]), Math.Abs(x[^1] - x[^2])) + 1e-4);

        // The divisor makes a bar 2.4 seconds: 9.6 s is 4 bars, while 10 s is 4.167 and fails.
        var bars = clip.Length / (4 * 60.0 / 100);
        Assert.Equal(Math.Round(bars), bars, 6);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void The_music_stays_under_every_effect(SoundKind kind)
    {
        var music = SoundBank.Music;
        var effect = SoundBank.Get(kind);

        // The steady bed against how loud the effect strikes.
        Assert.True(Peak(music.Samples) < Peak(effect.Samples));
        // The effect's loudest 20 ms are used because its fade to silence would pull down the RMS
        // of the whole clip.
        Assert.True(Rms(music.Samples) < 0.6 * StrikeRms(effect.Samples, effect.SampleRate));
    }

    [Fact]
    public void No_two_sounds_are_alike_in_length_and_brightness()
    {
        var clips = Enum.GetValues<SoundKind>().Select(SoundBank.Get).ToList();
        foreach (var a in clips)
        {
            foreach (var b in clips.Where(c => c != a))
            {
                var lengthRatio = Math.Max(a.Length, b.Length) / Math.Min(a.Length, b.Length);
                var ca = CrossingRate(a.Samples, a.SampleRate);
                var cb = CrossingRate(b.Samples, b.SampleRate);
                var brightnessRatio = Math.Max(ca, cb) / Math.Min(ca, cb);
                // GameOver and LevelComplete both last 0.8 to 1.0 s, a ratio of at most 1.25, so
                // brightness has to tell them apart.
                Assert.True(lengthRatio > 1.25 || brightnessRatio > 1.5, $"{a} and {b}: length ×{lengthRatio:F2}, brightness ×{brightnessRatio:F2}");
            }
        }
    }

    [Theory]
    [InlineData(SoundKind.Jump, true)]
    [InlineData(SoundKind.Coin, true)]
    [InlineData(SoundKind.LevelComplete, true)]
    [InlineData(SoundKind.GameOver, false)]
    [InlineData(SoundKind.Destroy, false)]
    public void Success_sounds_rise_and_failures_fall(SoundKind kind, bool rises)
    {
        var clip = SoundBank.Get(kind);
        // Three tenths from each end are compared and the middle four left out. From an early rate
        // of 460 a rise must pass 529 and a fall must end below 400.
        var third = clip.SampleCount * 3 / 10;
        var early = CrossingRate(clip.Samples[..third], clip.SampleRate);
        var late = CrossingRate(clip.Samples[^third..], clip.SampleRate);

        Assert.True(rises ? late > 1.15 * early : late < early / 1.15, $"early {early:F0} Hz, late {late:F0} Hz");
    }

    [Fact]
    public void Sounds_are_made_once_and_the_same_on_every_synthesis()
    {
        AudioClip[] named = [SoundBank.ButtonClick, SoundBank.Jump, SoundBank.Destroy, SoundBank.GameOver, SoundBank.LevelComplete, SoundBank.Coin, SoundBank.Music];

        // The named list must follow the enum's value order, as the two sequences are compared
        // position by position.
        Assert.Equal(Enum.GetValues<SoundKind>().Select(SoundBank.Get), named);
        foreach (var kind in Enum.GetValues<SoundKind>())
        {
            Assert.Same(SoundBank.Get(kind), SoundBank.Get(kind));
            // Generate synthesises anew while Get returns the one kept clip, so unseeded
            // randomness would show here.
            Assert.True(SoundBank.Generate(kind).Samples.SequenceEqual(SoundBank.Get(kind).Samples), $"{kind} differs between syntheses");
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Get((SoundKind)99));
    }
}
