/*
 * Checks how audio sources start, overlap, silence and end sounds, by running a small world
 * against a recording device. The device keeps two views that the tests play against each other:
 * Played is the history of what was started, Sounding is what is still going. Time moves when the
 * world ticks, one sixtieth of a second at a time, so a clip ends only if the test ticks past its
 * length. Source.IsPlaying and the world's VoiceCount are compared with the device to show that
 * the two sides agree.
 */
using System.Numerics;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The rows cover the one-shot outlasting the clip, the clip outlasting the one-shot, and both
    /// ending together.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0)]
    [InlineData(1.0, 0.25)]
    [InlineData(0.3, 0.3)]
    public void A_one_shot_overlaps_the_played_clip_and_the_source_plays_until_the_longer_ends(double playSeconds, double shotSeconds)
    {
        var f = new AudioFixture();
        var source = f.Source("ball");
        var bounce = AudioFixture.Clip("bounce", playSeconds);
        var coin = AudioFixture.Clip("coin", shotSeconds);

        source.Clip = bounce;
        source.Play();
        source.PlayOneShot(coin);
        // No tick has run since the two plays, so both sounds share this start time.
        var start = f.Now;

        Assert.Equal(new[] { bounce, coin }, f.Device.ClipsPlayedOn(source));
        Assert.Equal(2, f.Device.Sounding.Count);
        var longer = Math.Max(playSeconds, shotSeconds);
        // Runs about six frames past the longer sound, so the ends are observed as well as the
        // playing. With 0.5 and 1.0, the bounce falls silent after half a second while the source
        // still reports playing until one second.
        while (f.Now < start + longer + 0.1)
        {
            f.World.Tick(AudioFixture.Frame);
            Assert.Equal(f.Now < start + longer, source.IsPlaying);
            Assert.Equal(f.Now < start + playSeconds, f.Device.IsSounding(bounce));
            Assert.Equal(f.Now < start + shotSeconds, f.Device.IsSounding(coin));
        }

        Assert.Empty(f.Device.Sounding);
        Assert.Equal(0, f.World.Audio.VoiceCount);
    }

    [Fact]
    public void Play_replaces_what_play_started_but_one_shots_keep_sounding()
    {
        var f = new AudioFixture();
        var source = f.Source("ui");
        var first = AudioFixture.Clip("first", 2);
        var second = AudioFixture.Clip("second", 2);
        var click = AudioFixture.Clip("click", 2);

        source.Clip = first;
        source.Play();
        source.PlayOneShot(click);
        source.Clip = second;
        source.Play();

        // Sorted by name so the check does not depend on the order in which the device lists its
        // voices. The clips last two seconds and no tick has run, so "first" is missing because it
        // was replaced, not because it ended.
        Assert.Equal(new[] { click, second }, f.Device.Sounding.Select(p => p.Clip).OrderBy(c => c.Name));
        // The history still holds the replaced clip, in the order the plays were made.
        Assert.Equal(new[] { first, click, second }, f.Device.ClipsPlayedOn("ui"));
    }

    /// <summary>
    /// The ways a source can go quiet without a call to Stop.
    /// </summary>
    public enum Silencing
    {
        Disabled,
        ObjectInactive,
        ParentInactive,
        ObjectDestroyed,
        ComponentDestroyed,
    }

    /// <summary>
    /// Applies one way of going quiet and returns once it has taken effect. ParentInactive needs a
    /// source that was created under a parent.
    /// </summary>
    private static void Silence(AudioFixture f, AudioSource source, Silencing how)
    {
        switch (how)
        {
            case Silencing.Disabled:
                source.Enabled = false;
                break;
            case Silencing.ObjectInactive:
                source.GameObject.SetActive(false);
                break;
            case Silencing.ParentInactive:
                source.Transform.Parent!.GameObject.SetActive(false);
                break;
            case Silencing.ObjectDestroyed:
                f.World.Destroy(source.GameObject);
                // Destroy is deferred, so a tick is needed before the object is gone;
                // DestroyImmediate below needs none.
                f.World.Tick(AudioFixture.Frame);
                break;
            case Silencing.ComponentDestroyed:
                f.World.DestroyImmediate(source);
                break;
        }
    }

    /// <summary>
    /// The theme loops and the crash lasts three seconds, while silencing takes one tick at most,
    /// so neither could have ended by itself. IsPlaying is also read on a destroyed source here,
    /// and must answer false.
    /// </summary>
    [Theory]
    [InlineData(Silencing.Disabled)]
    [InlineData(Silencing.ObjectInactive)]
    [InlineData(Silencing.ParentInactive)]
    [InlineData(Silencing.ObjectDestroyed)]
    [InlineData(Silencing.ComponentDestroyed)]
    public void A_source_that_goes_quiet_stops_its_music_and_its_one_shots(Silencing how)
    {
        var f = new AudioFixture();
        var parent = f.World.CreateObject("speaker");
        var source = f.Source("music", parent);
        source.Clip = AudioFixture.Clip("theme", 8);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioFixture.Clip("crash", 3));
        Assert.True(f.Device.IsMusicPlaying);

        Silence(f, source, how);

        Assert.False(source.IsPlaying);
        Assert.Empty(f.Device.Sounding);
        Assert.Equal(0, f.World.Audio.VoiceCount);
    }

    [Theory]
    [InlineData(Silencing.Disabled)]
    [InlineData(Silencing.ObjectInactive)]
    [InlineData(Silencing.ParentInactive)]
    [InlineData(Silencing.ComponentDestroyed)]
    public void A_quiet_source_refuses_to_play(Silencing how)
    {
        var f = new AudioFixture();
        var parent = f.World.CreateObject("speaker");
        var source = f.Source("sfx", parent);
        source.Clip = AudioFixture.Clip("jump", 0.2);
        Silence(f, source, how);

        // The source is already quiet, so both calls must be refused outright. The history is
        // checked rather than Sounding, because a sound that started and was cut at once would
        // still appear there. The tick gives a postponed start the chance to show itself.
        source.Play();
        source.PlayOneShot(AudioFixture.Clip("coin", 0.2));
        f.World.Tick(AudioFixture.Frame);

        Assert.False(source.IsPlaying);
        Assert.Empty(f.Device.Played);
    }

    /// <summary>
    /// Play and the disabling both happen inside the build callback, before the source has woken.
    /// What is checked is the state after the build and one tick, not whether the device was
    /// reached in between.
    /// </summary>
    [Fact]
    public void A_source_disabled_before_it_woke_is_still_silenced()
    {
        var f = new AudioFixture();
        AudioSource source = null!;
        f.World.Build(() =>
        {
            source = f.World.CreateObject("early").AddComponent<AudioSource>();
            source.Clip = AudioFixture.Clip("theme", 5);
            source.Loop = true;
            source.Play();
            source.Enabled = false;
        });

        f.World.Tick(AudioFixture.Frame);

        Assert.False(source.IsPlaying);
        Assert.Empty(f.Device.Sounding);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Music_that_plays_on_enable_starts_again_each_time_it_is_enabled(bool byObject)
    {
        var f = new AudioFixture();
        var theme = AudioFixture.Clip("theme", 4);
        AudioSource music = null!;
        // The settings are made inside the build so they are in place when the source is first
        // enabled. The fixture's Source helper finishes its build before returning, which would be
        // too late for PlayOnEnable.
        f.World.Build(() =>
        {
            music = f.World.CreateObject("music").AddComponent<AudioSource>();
            music.Clip = theme;
            music.Loop = true;
            music.PlayOnEnable = true;
            music.Volume = 0.4f;
        });

        Assert.True(f.Device.IsMusicPlaying);
        // Ten seconds is two and a half lengths of the theme, so it is still playing because it
        // loops.
        f.Run(10);
        Assert.True(music.IsPlaying);

        // Starts at 2 because the build itself accounted for the first play; the round number is
        // then the expected total.
        for (var round = 2; round <= 3; round++)
        {
            SetOn(false);
            Assert.False(f.Device.IsMusicPlaying);
            f.Run(1);
            SetOn(true);
            Assert.True(f.Device.IsMusicPlaying);
            Assert.Equal(round, f.Device.TimesPlayed(theme));
        }

        // Restarted plays must carry the same loop flag and volume as the first one.
        Assert.All(f.Device.Played, p => Assert.Equal((true, 0.4f), (p.Loop, p.Volume)));

        void SetOn(bool on)
        {
            if (byObject)
            {
                music.GameObject.SetActive(on);
            }
            else
            {
                music.Enabled = on;
            }
        }
    }

    /// <summary>
    /// Calls Play on another object's source from its own Awake. Target is assigned after
    /// AddComponent, which works because Awake waits until the build callback has finished.
    /// </summary>
    internal sealed class EarlyStarter : Behaviour
    {
        public AudioSource? Target;

        protected override void Awake() => Target!.Play();
    }

    [Fact]
    public void Music_started_by_an_earlier_object_while_the_scene_builds_plays_once()
    {
        var f = new AudioFixture();
        var theme = AudioFixture.Clip("theme", 4);
        f.World.Build(() =>
        {
            var starter = f.World.CreateObject("manager").AddComponent<EarlyStarter>();
            var music = f.World.CreateObject("music").AddComponent<AudioSource>();
            music.Clip = theme;
            music.Loop = true;
            music.PlayOnEnable = true;
            starter.Target = music;
        });

        // The theme has two reasons to start, the manager's explicit Play and its own
        // PlayOnEnable, and together they must give one play and one voice.
        Assert.Equal(1, f.Device.TimesPlayed(theme));
        Assert.Single(f.Device.Sounding);
    }

    [Fact]
    public void Stop_ends_a_loop_and_its_one_shots()
    {
        var f = new AudioFixture();
        var source = f.Source("music");
        source.Clip = AudioFixture.Clip("theme", 2);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioFixture.Clip("sting", 5));
        // Seven seconds is three and a half lengths of the theme, so the source could not still be
        // playing it without looping.
        f.Run(7);
        Assert.True(source.IsPlaying);
        Assert.True(f.Device.IsMusicPlaying);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.False(f.Device.IsMusicPlaying);
        Assert.Empty(f.Device.Sounding);
        f.Run(1);
        // A loop is one entry in the history however often it repeats, so a single entry after
        // another second shows that nothing restarted it.
        Assert.Single(f.Device.Played, p => p.Loop);
    }

    /// <summary>
    /// Now reads real time, so the expected end stays at 0.75 seconds in every row, even at scale 0
    /// where scaled time stands still.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_clip_sounds_for_its_length_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var f = new AudioFixture();
        f.World.Time.TimeScale = timeScale;
        var source = f.Source("sfx");
        source.Clip = AudioFixture.Clip("destroy", 0.75);

        source.Play();
        var start = f.Now;
        var sawPlaying = 0;
        while (f.Now < start + 1.2)
        {
            f.World.Tick(AudioFixture.Frame);
            Assert.Equal(f.Now < start + 0.75, source.IsPlaying);
            Assert.Equal(source.IsPlaying, f.Device.Sounding.Count == 1);
            sawPlaying += source.IsPlaying ? 1 : 0;
        }

        // 0.75 seconds is 45 frames. The first 44 ticks fall before the end, and the 45th lands on
        // it, where rounding of the summed frame times decides whether it still counts.
        Assert.InRange(sawPlaying, 44, 45);
    }

    /// <summary>
    /// The rows pin down where the limits apply. 0.8 times 2 is 1.6 and is capped at 1, so the
    /// product is limited. 1.5 with a scale of 0.5 gives 0.5 and not 0.75, so the source volume is
    /// limited before multiplying. A negative volume counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0.8f, 2f, 1f)]
    [InlineData(1.5f, 0.5f, 0.5f)]
    [InlineData(-1f, 1f, 0f)]
    public void A_voice_sounds_at_the_source_volume_times_the_one_shot_scale(float sourceVolume, float scale, float expected)
    {
        var f = new AudioFixture();
        var source = f.Source("sfx");
        source.Volume = sourceVolume;

        source.PlayOneShot(AudioFixture.Clip("coin", 1), scale);

        // Single also requires that the row with volume 0 still starts a voice.
        Assert.Equal(expected, Assert.Single(f.Device.Played).Volume, 5);
    }

    [Fact]
    public void Changing_the_volume_reaches_every_voice_of_the_source()
    {
        var f = new AudioFixture();
        var source = f.Source("music");
        source.Clip = AudioFixture.Clip("theme", 4);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioFixture.Clip("sting", 4), 0.5f);

        source.Volume = 0.6f;

        // Voices come in the order they were started: the theme first, then the sting.
        var voices = f.Device.Played.Select(p => p.Voice).ToArray();
        Assert.Equal(0.6f, f.Device.VolumeOf(voices[0])!.Value, 5);
        // The one-shot keeps its own scale when the source volume changes: 0.6 times 0.5 is 0.3.
        Assert.Equal(0.3f, f.Device.VolumeOf(voices[1])!.Value, 5);
    }

    [Fact]
    public void A_positional_one_shot_is_recorded_where_and_when_it_played_and_ends_with_its_clip()
    {
        var f = new AudioFixture();
        // Moves the clock on first, so the recorded time and frame cannot match merely by being
        // those of the first frame.
        f.Run(0.5);
        var crunch = AudioFixture.Clip("crunch", 0.25);

        f.World.Audio.PlayClipAtPoint(crunch, new Vector3(1, -4, 2), 0.7f);

        var p = Assert.Single(f.Device.Played);
        Assert.Same(crunch, p.Clip);
        // A positional sound belongs to no source, so the device has neither a source nor a name
        // to record.
        Assert.Null(p.Source);
        Assert.Null(p.SourceName);
        Assert.Equal(new Vector3(1, -4, 2), p.Position);
        Assert.Equal(0.7f, p.Volume);
        Assert.False(p.Loop);
        Assert.Equal(f.Now, p.RealTime);
        Assert.Equal(f.World.Time.FrameCount, p.Frame);
        Assert.True(f.Device.WasPlayed("crunch"));

        // The clip lasts 0.25 seconds: after 0.2 its voice is still held, and after 0.3 it has
        // been released.
        f.Run(0.2);
        Assert.Equal(1, f.World.Audio.VoiceCount);
        f.Run(0.1);
        Assert.Equal(0, f.World.Audio.VoiceCount);
        Assert.Empty(f.Device.Sounding);
    }

    [Fact]
    public void A_copied_source_keeps_its_settings_but_not_its_voices()
    {
        var f = new AudioFixture();
        var theme = AudioFixture.Clip("theme", 4);
        var template = GameObject.CreateTemplate("music");
        var t = template.AddComponent<AudioSource>();
        t.Clip = theme;
        t.Loop = true;
        t.PlayOnEnable = true;
        t.Volume = 0.3f;
        // A template is not part of the running world, so playing it must reach no device.
        t.Play();
        Assert.Empty(f.Device.Played);

        var first = f.World.Instantiate(template).GetComponent<AudioSource>()!;
        // Copied from a source that is already playing. Both copies start through PlayOnEnable, so
        // two voices in all means that the running voice was not copied along.
        var second = f.World.Instantiate(first.GameObject).GetComponent<AudioSource>()!;

        Assert.Equal((theme, true, 0.3f), (second.Clip, second.Loop, second.Volume));
        Assert.Equal(2, f.Device.Sounding.Count);
        // Stopping the first must leave the second alone, which shows that they share no voice.
        first.Stop();
        Assert.True(second.IsPlaying);
        Assert.Same(second, Assert.Single(f.Device.Sounding).Source);
    }

    [Fact]
    public void Music_kept_across_a_scene_load_plays_on_while_the_scene_goes_quiet()
    {
        var f = new AudioFixture();
        var theme = AudioFixture.Clip("theme", 4);
        var hum = AudioFixture.Clip("hum", 4);
        var scene = f.World.Scenes.Add("game", w =>
        {
            var ambience = w.CreateObject("ambience").AddComponent<AudioSource>();
            ambience.Clip = hum;
            ambience.Loop = true;
            ambience.PlayOnEnable = true;
        });
        // The first load starts the hum once; the reload further down accounts for the second
        // play.
        f.World.LoadSceneNow(scene);
        var music = f.Source("music");
        // The music must be marked before the reload, or it would be destroyed with the rest of
        // the scene.
        f.World.DontDestroyOnLoad(music.GameObject);
        music.Clip = theme;
        music.Loop = true;
        music.Play();

        f.World.Scenes.LoadScene(scene);
        // LoadScene only requests the change; the tick carries it out.
        f.World.Tick(AudioFixture.Frame);

        Assert.Equal(2, f.Device.TimesPlayed(hum));
        // One hum, not two: the old scene's voice ended and the new scene's took its place, while
        // the theme kept sounding.
        Assert.Equal(new[] { "hum", "theme" }, f.Device.Sounding.Select(p => p.Clip.Name).Order());
    }

    [Fact]
    public void Voices_sounding_when_the_device_changes_move_to_the_new_device()
    {
        var f = new AudioFixture();
        var music = f.Source("music");
        music.Clip = AudioFixture.Clip("theme", 4);
        music.Loop = true;
        music.Play();
        var next = new RecordingAudioDevice();

        // Assigning the device is the whole handover; no tick or new Play comes before the checks.
        f.World.Audio.Device = next;

        Assert.Empty(f.Device.Sounding);
        Assert.True(next.IsMusicPlaying);
        // The source must now control its voice on the new device, so Stop has to silence it
        // there.
        music.Stop();
        Assert.Empty(next.Sounding);
    }
}
