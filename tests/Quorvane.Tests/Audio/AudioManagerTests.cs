/*
 * Drives AudioManager through AudioFixture: stored switches go in, and the recorded plays,
 * vibrations and store writes are checked. The tests cover the switches, the three forms of Play
 * (a shared one-shot source, a throw-away source with its own volume, and a sound at a position),
 * vibration, and the rule that one manager lives at a time. The switches are stored inverted, 0
 * for on and 1 for off. A frame is run before a manager is used, since the stored switches take
 * effect then.
 */
using System.Numerics;
using Quorvane.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Audio;

public sealed class AudioManagerTests
{
    /// <summary>
    /// A row gives the three stored values, the three switches read from them and whether music
    /// plays. Null leaves the key unwritten, which reads as on. So (0, 1, 0) gives effects on,
    /// music off, vibration on and no music.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true, true, true, true)]
    [InlineData(1, 0, null, false, true, true, false)] // effects off keep the music silent
    [InlineData(0, 1, 0, true, false, true, false)]
    [InlineData(null, null, 2, true, true, false, true)] // anything but 0 reads as off
    [InlineData(-1, null, 1, false, true, false, false)]
    public void The_first_frame_reads_the_inverted_switches_and_may_start_the_music(
        int? sfxState, int? musicState, int? vibrationState, bool sfx, bool music, bool vibration, bool playing)
    {
        using var fixture = new AudioFixture(s =>
        {
            Store(s, "sfxState", sfxState);
            Store(s, "musicState", musicState);
            Store(s, "vibrationState", vibrationState);
        });
        // Loading the scene must not start the music by itself; that waits for the first frame.
        Assert.False(fixture.MusicPlaying);

        fixture.Frame();

        var manager = fixture.Manager;
        Assert.Equal((sfx, music, vibration), (manager.isSFX, manager.isMusic, manager.isVibration));
        Assert.Equal(playing, fixture.MusicPlaying);
        if (playing)
        {
            // Exactly one voice may carry the music, so starting it twice would fail here too.
            var voice = Assert.Single(fixture.Audio.Sounding, p => p.Clip == fixture.Music);
            Assert.Equal(AudioFixture.MusicVolume, voice.Volume, 4);
        }
    }

    /// <summary>
    /// Effects being off hold the music back only at start-up. The stored 0 already means music on,
    /// so the first call switches it off and the second on, and that second call starts it although
    /// effects are still off.
    /// </summary>
    [Fact]
    public void With_effects_off_the_music_starts_after_switching_it_off_and_on()
    {
        using var fixture = new AudioFixture(s =>
        {
            s.SetInt("sfxState", 1);
            s.SetInt("musicState", 0);
        });
        fixture.Frame();
        // The caller's flag goes in by ref and comes back holding the new setting. It starts as
        // true because the stored 0 means on.
        var state = true;

        fixture.Manager.MusicON_OFF(ref state);
        Assert.False(state);
        Assert.Equal(1, fixture.World.Store.GetInt("musicState", -1));
        Assert.False(fixture.MusicPlaying);

        fixture.Manager.MusicON_OFF(ref state);
        Assert.True(state);
        Assert.Equal(0, fixture.World.Store.GetInt("musicState", -1));
        Assert.True(fixture.MusicPlaying);
        Assert.Equal(AudioFixture.MusicVolume, fixture.Audio.Sounding.Single(p => p.Clip == fixture.Music).Volume, 4);
    }

    [Fact]
    public void Switching_the_music_off_stops_it_and_stores_one()
    {
        using var fixture = new AudioFixture();
        fixture.Frame();
        Assert.True(fixture.MusicPlaying);
        var state = true;

        fixture.Manager.MusicON_OFF(ref state);
        // The extra frame shows that nothing starts the music again on the next update.
        fixture.Frame();

        Assert.False(state);
        Assert.False(fixture.Manager.isMusic);
        Assert.False(fixture.MusicPlaying);
        Assert.Equal(1, fixture.World.Store.GetInt("musicState", -1));
    }

    [Theory]
    [InlineData("sfxState")]
    [InlineData("vibrationState")]
    public void The_other_switches_flip_store_inverted_and_leave_the_music_alone(string key)
    {
        using var fixture = new AudioFixture();
        fixture.Frame();
        var manager = fixture.Manager;
        // Picks the method by key and passes the ref straight through, so both rows share the
        // steps below.
        void Flip(ref bool s)
        {
            if (key == "sfxState")
            {
                manager.SfxON_OFF(ref s);
            }
            else
            {
                manager.VibrationON_OFF(ref s);
            }
        }

        var state = true;
        Flip(ref state);
        Assert.False(state);
        Assert.Equal(1, fixture.World.Store.GetInt(key, -1));
        Assert.True(fixture.MusicPlaying);

        Flip(ref state);
        Assert.True(state);
        Assert.Equal(0, fixture.World.Store.GetInt(key, -1));
        // Both switches are compared, so the one that was not flipped is shown to have stayed on
        // as well.
        Assert.Equal((true, true), (manager.isSFX, manager.isVibration));
    }

    [Theory]
    [InlineData(AudioType.ButtonClickSound, "click")]
    [InlineData(AudioType.JumpSound, "jump")]
    [InlineData(AudioType.PlatformDestorySound, "break")]
    [InlineData(AudioType.GameOverSound, "gameover")]
    [InlineData(AudioType.LevelCompleteSound, "levelcomplete")]
    public void Each_effect_type_plays_its_own_clip_in_every_form(AudioType type, string clip)
    {
        using var fixture = new AudioFixture();
        fixture.Frame();
        // The music that started on the first frame is recorded as a play too, so the record is
        // cleared to leave just the effects.
        fixture.Audio.Clear();

        fixture.Manager.Play(type);
        fixture.Manager.Play(type, 1f);
        fixture.Manager.Play(type, Vector3.One, 1f);

        Assert.Equal(new[] { clip, clip, clip }, fixture.Audio.Played.Select(p => p.Clip.Name));
    }

    /// <summary>
    /// The first plain Play makes the holder object with its source, and later ones reuse it while
    /// it lives. After the holder is destroyed the next Play has to build a new one instead of
    /// using the dead reference.
    /// </summary>
    [Fact]
    public void The_shared_one_shot_source_is_made_once_and_again_after_it_is_destroyed()
    {
        using var fixture = new AudioFixture(sfxVolume: 0.5f);
        fixture.Frame();
        fixture.Audio.Clear();
        var manager = fixture.Manager;

        manager.Play(AudioType.JumpSound);
        var holder = manager.oneShotHolder;
        manager.Play(AudioType.ButtonClickSound);

        Assert.Equal(1, fixture.SoundObjects);
        Assert.Same(holder, manager.oneShotHolder);
        Assert.All(fixture.Audio.Played, p =>
        {
            Assert.Same(manager.oneShotAudioSource, p.Source);
            Assert.Equal(0.5f, p.Volume, 4);
        });
        Assert.Equal(2, fixture.Audio.Sounding.Count(p => p.Source == manager.oneShotAudioSource)); // the second overlaps the first

        fixture.World.Destroy(holder);
        // The frame lets the destroyed holder leave the world before the objects are counted.
        fixture.Frame();
        Assert.Equal(0, fixture.SoundObjects);

        manager.Play(AudioType.JumpSound);
        Assert.Equal(1, fixture.SoundObjects);
        Assert.NotSame(holder, manager.oneShotHolder);
        Assert.True(GameObject.Alive(manager.oneShotHolder));
        Assert.Same(manager.oneShotAudioSource, fixture.Audio.Played[^1].Source);
    }

    /// <summary>
    /// The throw-away form plays at clamp(volume) * sfxVolume, the positional form at clamp(volume
    /// * sfxVolume), with 0 to 1 as the range. For 4.0 and 0.2 that is 1 * 0.2 = 0.2 against 0.8. A
    /// negative volume ends at 0 in both.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0.5f, 0.5f, 1.0f)] // the throw-away form clamps its own volume first
    [InlineData(0.5f, 0.5f, 0.25f, 0.25f)]
    [InlineData(4.0f, 0.2f, 0.2f, 0.8f)]
    [InlineData(-1.0f, 0.5f, 0f, 0f)]
    public void The_throw_away_form_clamps_the_volume_alone_and_the_positional_form_the_product(
        float volume, float sfxVolume, float throwAway, float positional)
    {
        using var fixture = new AudioFixture(sfxVolume: sfxVolume);
        fixture.Frame();
        fixture.Audio.Clear();
        var at = new Vector3(1, -2, 3);

        fixture.Manager.Play(AudioType.GameOverSound, volume);
        fixture.Manager.Play(AudioType.GameOverSound, at, volume);

        var played = fixture.Audio.Played;
        Assert.Equal(2, played.Count);
        Assert.Equal("Sound", played[0].SourceName);
        Assert.Equal(throwAway, played[0].Volume, 4);
        // A positional play is recorded without a source, so it is recognised by its position.
        Assert.Null(played[1].Source);
        Assert.Equal(at, played[1].Position);
        Assert.Equal(positional, played[1].Volume, 4);
    }

    [Fact]
    public void Each_throw_away_source_is_its_own_object_removed_after_its_clip()
    {
        using var fixture = new AudioFixture();
        fixture.Frame();
        var manager = fixture.Manager;

        manager.Play(AudioType.GameOverSound, 1f); // 0.4 s
        manager.Play(AudioType.JumpSound, 1f); // 0.2 s
        Assert.Equal(2, fixture.SoundObjects);
        // The shared holder is still null, because this form makes its own object and does not go
        // through the shared one.
        Assert.Null(manager.oneShotHolder);

        // The checks fall at about 0.25, 0.35 and 0.45 s. The 0.2 s jump is gone by the first, and
        // the 0.4 s game-over sound is still there at the second and gone at the third, so each
        // object lasts as long as its own clip.
        fixture.Host.RunSeconds(0.25f);
        Assert.Equal(1, fixture.SoundObjects);
        fixture.Host.RunSeconds(0.1f);
        Assert.Equal(1, fixture.SoundObjects);
        fixture.Host.RunSeconds(0.1f);
        Assert.Equal(0, fixture.SoundObjects);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(99)]
    public void An_unknown_effect_type_plays_nothing_and_leaves_no_throw_away_object(int type)
    {
        using var fixture = new AudioFixture();
        fixture.Frame();
        fixture.Audio.Clear();
        var manager = fixture.Manager;

        Assert.Null(manager.GetSound((AudioType)type));
        manager.Play((AudioType)type, 1f);
        manager.Play((AudioType)type, Vector3.Zero, 1f);
        // Counted before the plain form is called, because that form may make its shared holder,
        // also named Sound, even when there is no clip to play.
        Assert.Equal(0, fixture.SoundObjects);
        manager.Play((AudioType)type);
        fixture.Frame();

        Assert.Empty(fixture.Audio.Played);
        Assert.Empty(fixture.Host.LogCapture.Errors);
    }

    [Fact]
    public void With_effects_off_no_form_plays_or_makes_an_object()
    {
        // The stored 1 also keeps the music from starting, so the record is empty here without
        // being cleared.
        using var fixture = new AudioFixture(s => s.SetInt("sfxState", 1));
        fixture.Frame();
        var manager = fixture.Manager;

        manager.Play(AudioType.JumpSound);
        manager.Play(AudioType.JumpSound, 1f);
        manager.Play(AudioType.JumpSound, Vector3.Zero, 1f);

        Assert.Empty(fixture.Audio.Played);
        Assert.Equal(0, fixture.SoundObjects);
    }

    /// <summary>
    /// A row gives the stored value, whether the switch is flipped, and the number of requests.
    /// Stored 1 is off, so flipping it turns vibration on and gives one request of 20 ms.
    /// </summary>
    [Theory]
    [InlineData(null, false, 1)]
    [InlineData(1, false, 0)]
    [InlineData(null, true, 0)] // switched off in this session
    [InlineData(1, true, 1)]
    public void Vibrate_asks_for_twenty_milliseconds_only_while_vibration_is_on(int? stored, bool flip, int requests)
    {
        using var fixture = new AudioFixture(s => Store(s, "vibrationState", stored));
        fixture.Frame();
        var state = fixture.Manager.isVibration;
        if (flip)
        {
            fixture.Manager.VibrationON_OFF(ref state);
        }

        fixture.Manager.Vibrate();

        Assert.Equal(Enumerable.Repeat(20, requests), fixture.Vibration.Requests);
    }

    [Fact]
    public void A_second_manager_is_removed_at_creation_and_the_first_stays()
    {
        using var fixture = new AudioFixture(managers: 2);
        fixture.Frame();

        Assert.Equal("AudioManager0", fixture.Manager.GameObject.Name);
        Assert.Null(fixture.World.Find("AudioManager1"));
        // Both managers are given the same music clip, so a second one left alive could show up as
        // a second voice.
        Assert.Single(fixture.Audio.Sounding, p => p.Clip == fixture.Music);
    }

    [Fact]
    public void With_no_manager_the_accessor_logs_and_yields_none()
    {
        // The game host is used instead of the fixture because its scene has no AudioManager. One
        // read of the accessor gives one logged error.
        using var game = new GameHost();
        game.Frame();

        Assert.Null(AudioManager.I);
        Assert.Equal(1, game.Host.LogCapture.Count(LogLevel.Error, "Audiomanager is null"));
    }

    [Fact]
    public void A_destroyed_manager_counts_as_absent()
    {
        using var fixture = new AudioFixture();
        fixture.Frame();

        // No frame is run after this, so the destruction has to count at once: the accessor yields
        // null although the object is still in memory, and the music is already silent.
        fixture.Manager.Destroy();

        Assert.Null(AudioManager.I);
        Assert.Equal(1, fixture.Host.LogCapture.Count(LogLevel.Error, "Audiomanager is null"));
        Assert.False(fixture.MusicPlaying);
    }

    /// <summary>
    /// Writes nothing for null, so a test row can leave a key missing instead of storing a default.
    /// </summary>
    private static void Store(Engine.Storage.IKeyValueStore store, string key, int? value)
    {
        if (value is { } v)
        {
            store.SetInt(key, v);
        }
    }
}
