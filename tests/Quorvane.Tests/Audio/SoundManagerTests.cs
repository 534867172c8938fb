/*
 * Checks the sound, music and vibration switches, and the choice of audio channel, in a game run
 * by GameHost. A test may seed the store before the game starts, runs one frame, then clicks a
 * scene button or calls SoundManager directly. It reads the outcome from the store, the audio
 * sources, the button pictures and the recorded plays and vibrations. The switches are stored as
 * integers, and 0 or 1 is also the index of the button's sprite, off or on.
 */
using Quorvane.Audio;
using Quorvane.Content;
using Quorvane.Engine.Audio;
using Quorvane.Engine.UI;
using Quorvane.Platform;
using Quorvane.Tests.Support;
using Quorvane.Tests.UI;

namespace Quorvane.Tests.Audio;

/// <summary>
/// SoundManager.I is static, so each test makes its own GameHost and disposes it at the end instead
/// of sharing one.
/// </summary>
public sealed class SoundManagerTests
{
    [Fact]
    public void A_first_launch_has_every_switch_on()
    {
        // No store is prepared, so the three 1s below are the values used when nothing has been
        // saved.
        using var game = new GameHost();
        game.Frame();
        var sm = SoundManager.I;

        Assert.Equal((1, 1, 1), (sm.Music, sm.Sound, sm.Vaibrate));
        Assert.True(game.Audio.IsMusicPlaying);
        Assert.True(sm.sound.Enabled);
        Assert.Same(sm.soundToggleSprite[1], Picture(sm.soundButton));
        Assert.Same(sm.vaibrateToggleSprite[1], Picture(sm.vaibrateButton));
        Assert.Same(sm.musicToggleSprite[1], Picture(sm.musicButton));

        sm.PlaySound(SoundType.JumpSound);
        sm.MyVibrate();

        Assert.Equal(new[] { Clip(sm, SoundType.JumpSound) }, game.Audio.ClipsPlayedOn(sm.sound));
        // One vibration request of 20 milliseconds.
        Assert.Equal(new[] { 20 }, game.Vibration.Requests);
    }

    /// <summary>
    /// The picture follows the music switch alone, while playing needs both: with music 1 and sound
    /// 0 nothing plays, yet the music button still shows its "on" sprite.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 1)]
    [InlineData(0, 1, false, 0)]
    [InlineData(1, 0, false, 1)]
    [InlineData(0, 0, false, 0)]
    public void Music_plays_from_the_start_only_with_sound_and_music_on(int music, int sound, bool plays, int picture)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("Music", music);
            s.SetInt("Sound", sound);
        });
        game.Frame();
        var sm = SoundManager.I;

        Assert.Equal(plays, game.Audio.IsMusicPlaying);
        // The looping play stands for the music. This looks at the whole record, so music that
        // started and was stopped again within the frame would be caught too.
        Assert.Equal(plays, game.Audio.Played.Any(p => p.Loop));
        Assert.Equal(plays, sm.backgroundMusic.Enabled);
        Assert.Equal(sound == 1, sm.sound.Enabled);
        Assert.Same(sm.musicToggleSprite[picture], Picture(sm.musicButton));
        Assert.Same(sm.soundToggleSprite[sound], Picture(sm.soundButton));
    }

    [Fact]
    public void Switching_sound_off_silences_effects_and_music_and_its_own_click()
    {
        using var game = new GameHost();
        game.Frame();
        var sm = SoundManager.I;
        // Drops the plays recorded at the start, music included, so that the empty list below
        // speaks of the click alone.
        game.Audio.Clear();

        game.Click(SceneNames.SoundButton);

        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, game.Host.Store.GetInt("Sound", -1));
        Assert.False(sm.sound.Enabled);
        Assert.False(sm.sound2.Enabled);
        Assert.False(sm.backgroundMusic.Enabled);
        Assert.False(game.Audio.IsMusicPlaying);
        Assert.Same(sm.soundToggleSprite[0], Picture(sm.soundButton));
        Assert.Empty(game.Audio.Played);

        // A direct call has to be silent as well, not just the button's click.
        sm.PlaySound(SoundType.DestroySound);
        Assert.Empty(game.Audio.Played);
    }

    /// <summary>
    /// Sound starts at 0, so both rows begin in silence. After the click the music returns only if
    /// its own switch holds 1.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Switching_sound_on_brings_back_effects_and_the_music_when_music_is_on(int music, bool musicPlays)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("Sound", 0);
            s.SetInt("Music", music);
        });
        game.Frame();
        var sm = SoundManager.I;
        Assert.False(game.Audio.IsMusicPlaying);

        game.Click(SceneNames.SoundButton);

        Assert.Equal(1, game.Host.Store.GetInt("Sound", -1));
        Assert.True(sm.sound.Enabled);
        Assert.True(sm.sound2.Enabled);
        Assert.Equal(musicPlays, sm.backgroundMusic.Enabled);
        Assert.Equal(musicPlays, game.Audio.IsMusicPlaying);
        Assert.Same(sm.soundToggleSprite[1], Picture(sm.soundButton));
        // The click that switches sound on is itself heard, so the switch has to take effect
        // before the click sound is played. Nothing else has played on this channel.
        Assert.Equal(new[] { Clip(sm, SoundType.ButtonClickSound) }, game.Audio.ClipsPlayedOn(sm.sound));
    }

    /// <summary>
    /// The stored value flips whatever the sound switch holds. Music 0 with sound 0 becomes 1 but
    /// stays silent; music 0 with sound 1 becomes 1 and plays.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, false)]
    [InlineData(0, 1, 1, true)]
    [InlineData(0, 0, 1, false)]
    [InlineData(1, 0, 0, false)]
    public void The_music_switch_toggles_and_music_follows_both_switches(int music, int sound, int after, bool plays)
    {
        using var game = new GameHost(prepareStore: s =>
        {
            s.SetInt("Music", music);
            s.SetInt("Sound", sound);
        });
        game.Frame();
        var sm = SoundManager.I;

        game.Click(SceneNames.MusicButton);

        Assert.Equal(after, game.Host.Store.GetInt("Music", -1));
        Assert.Equal(plays, game.Audio.IsMusicPlaying);
        Assert.Same(sm.musicToggleSprite[after], Picture(sm.musicButton));
        // The button's click is an effect, so it depends on the sound switch and not on the music
        // switch.
        Assert.Equal(sound == 1, game.Audio.WasPlayed(Clip(sm, SoundType.ButtonClickSound)));
    }

    /// <summary>
    /// Switching on asks for one vibration of 20 ms, switching off for none. Stored 5 and -1 count
    /// as not on, so they become 1 and vibrate like 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 20 })]
    [InlineData(1, 0, new int[0])]
    [InlineData(5, 1, new[] { 20 })]
    [InlineData(-1, 1, new[] { 20 })]
    public void The_vibration_switch_clicks_and_then_confirms_itself_when_switched_on(int stored, int after, int[] vibrations)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("Vaibrate", stored));
        game.Frame();
        var sm = SoundManager.I;
        var clicksAtVibration = new List<int>();
        var click = Clip(sm, SoundType.ButtonClickSound);
        // At each vibration the probe notes how often the click has been played so far, which
        // makes the order of the two visible.
        var probe = new ProbeVibration(() => clicksAtVibration.Add(game.Audio.TimesPlayed(click)));
        // The copy made by "with" changes only the vibration service. It has to be in place before
        // the click, or the probe would see nothing.
        game.World.Services.Replace(GameServices.Of(game.World) with { Vibration = probe });

        game.Click(SceneNames.VibrateButton);

        // The fallback is -99 because -1 is one of the stored values tested here.
        Assert.Equal(after, game.Host.Store.GetInt("Vaibrate", -99));
        Assert.Same(sm.vaibrateToggleSprite[after], Picture(sm.vaibrateButton));
        Assert.Equal(1, game.Audio.TimesPlayed(click));
        Assert.Equal(vibrations, probe.Requests);
        // A count of 1 means the click came before the vibration; 0 would mean it came after. In
        // the row that switches off the list is empty and this passes without checking anything.
        Assert.All(clicksAtVibration, n => Assert.Equal(1, n));
    }

    /// <summary>
    /// Only an exact 1 switches to 0; other values go to 1. A plain 1 - value would turn 7 into -6.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.SoundButton, "Sound", 7, 1)]
    [InlineData(SceneNames.SoundButton, "Sound", -4, 1)]
    [InlineData(SceneNames.MusicButton, "Music", 2, 1)]
    [InlineData(SceneNames.VibrateButton, "Vaibrate", 3, 1)]
    public void A_switch_holding_neither_0_nor_1_switches_to_1(string button, string key, int stored, int after)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt(key, stored));
        game.Frame();

        game.Click(button);

        Assert.Equal(after, game.Host.Store.GetInt(key, -99));
        // Heard in each row: a stray sound value has become 1 by then, and in the other rows the
        // sound switch keeps its default of 1.
        Assert.Equal(1, game.Audio.TimesPlayed(Clip(SoundManager.I, SoundType.ButtonClickSound)));
    }

    /// <summary>
    /// The value is compared with 1, not with zero: a stored 2 asks for no vibration.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_vibration_is_asked_for_only_when_the_switch_holds_exactly_1(int stored, bool vibrates)
    {
        using var game = new GameHost(prepareStore: s => s.SetInt("Vaibrate", stored));
        game.Frame();

        SoundManager.I.MyVibrate();

        Assert.Equal(vibrates ? new[] { 20 } : Array.Empty<int>(), game.Vibration.Requests);
    }

    /// <summary>
    /// The jump sound occupies the first channel, so the next two effects go to the second, where
    /// the later one must not cut off the earlier.
    /// </summary>
    [Fact]
    public void Effects_go_to_the_second_channel_while_the_first_plays_and_overlap_there()
    {
        using var game = new GameHost();
        game.Frame();
        var sm = SoundManager.I;

        sm.PlaySound(SoundType.JumpSound);
        sm.PlaySound(SoundType.DestroySound);
        sm.PlaySound(SoundType.CoinSound);

        Assert.Equal(new[] { Clip(sm, SoundType.JumpSound) }, game.Audio.ClipsPlayedOn(sm.sound));
        Assert.Equal(new[] { Clip(sm, SoundType.DestroySound), Clip(sm, SoundType.CoinSound) }, game.Audio.ClipsPlayedOn(sm.sound2));
        Assert.True(game.Audio.IsSounding(Clip(sm, SoundType.DestroySound)));
        Assert.True(game.Audio.IsSounding(Clip(sm, SoundType.CoinSound)));

        // Once the first channel is quiet again it takes the next effect.
        game.RunSeconds(Clip(sm, SoundType.JumpSound).Length + 0.05f);
        // The run lasted the clip's length plus 0.05 s, a margin that puts the check safely past
        // its end.
        Assert.False(sm.sound.IsPlaying);
        sm.PlaySound(SoundType.ButtonClickSound);
        // The last entry is taken because the jump sound from above is still in this channel's
        // record.
        Assert.Equal(Clip(sm, SoundType.ButtonClickSound), game.Audio.ClipsPlayedOn(sm.sound)[^1]);
    }

    /// <summary>
    /// The two plays follow the channel rule: the first occupies sound, so the second, asked for in
    /// the same frame, goes to sound2.
    /// </summary>
    [Fact]
    public void A_loss_plays_the_game_over_sound_twice_in_one_frame_on_both_channels()
    {
        using var game = new GameHost();
        game.Frame();
        var sm = SoundManager.I;
        var gameOver = Clip(sm, SoundType.GameOverSound);

        game.LoseRun();

        // Filtered by reference to the one clip, so other sounds of the lost run don't count.
        var plays = game.Audio.Played.Where(p => ReferenceEquals(p.Clip, gameOver)).ToList();
        Assert.Equal(2, plays.Count);
        Assert.Same(sm.sound, plays[0].Source);
        Assert.Same(sm.sound2, plays[1].Source);
        Assert.Equal(plays[0].Frame, plays[1].Frame);
    }

    [Fact]
    public void A_second_sound_manager_made_while_the_first_lives_is_destroyed_at_creation()
    {
        using var game = new GameHost();
        game.Frame();
        var first = SoundManager.I;

        var newcomer = game.World.CreateObject("SoundManager");
        newcomer.AddComponent<SoundManager>();

        // No frame is run in between: the newcomer has to be gone as soon as AddComponent returns.
        Assert.False(newcomer.IsAlive);
        Assert.Same(first, SoundManager.I);
        // Removing the newcomer must leave the first manager's music running.
        Assert.True(game.Audio.IsMusicPlaying);
        Assert.Empty(game.Host.LogCapture.Errors);
    }

    /// <summary>
    /// The enum's number is the index into sounds, so the array has to keep the order of SoundType.
    /// </summary>
    private static AudioClip Clip(SoundManager sm, SoundType type) => sm.sounds[(int)type];

    /// <summary>
    /// The button needs an Image component, or this throws; the sprite itself may be null.
    /// </summary>
    private static Sprite? Picture(Button button) => button.GetComponent<Image>()!.Sprite;

    /// <summary>Records vibrations and lets the test look at the world at the moment of each.</summary>
    private sealed class ProbeVibration(Action onVibrate) : IVibration
    {
        public List<int> Requests { get; } = new();

        public void Vibrate(int milliseconds)
        {
            // Runs inside the game's own call and before the request is recorded, so the callback
            // sees the plays made up to that moment.
            onVibrate();
            Requests.Add(milliseconds);
        }
    }
}
