using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Tests.Support;

/// <summary>
/// The real game, headless: the game scene built from the content, a scripted pointer, recording sound and
/// vibration, and a store in a temporary folder. Each host starts as a fresh process would.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <param name="services">Changes the services handed to the game (scripted remote settings, other networks).</param>
    public GameHost(int seed = 1, Action<Engine.Storage.IKeyValueStore>? prepareStore = null, string? dataDirectory = null, Func<World, GameServices, GameServices>? services = null, TimeProvider? clock = null)
    {
        Host = new HeadlessHost(seed, dataDirectory: dataDirectory, clock: clock);
        prepareStore?.Invoke(Host.Store);
        World.Audio.Device = Audio;
        var given = new GameServices { Vibration = Vibration };
        GameSetup.Start(World, services?.Invoke(World, given) ?? given);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public RecordingAudioDevice Audio { get; } = new();

    public RecordingVibration Vibration { get; } = new();

    public UIManager Ui => UIManager.instance!;

    public Steber Tower => Ui.steber;

    public Ball Ball => World.FindWithTag(Common.Tags.Player)!.GetComponent<Ball>()!;

    public void Frame() => Host.Frame();

    public void RunFrames(int n) => Host.RunFrames(n);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, int maxFrames = 20_000) => Host.RunUntil(condition, maxFrames);

    /// <summary>
    /// Press at the centre of the named button, release a frame later. A switch of the folded settings row is reached
    /// as a player reaches it: the row is opened first.
    /// </summary>
    public void Click(string objectName)
    {
        if (World.Find(objectName) is null && InSettingsRow(objectName))
        {
            OpenSettings();
        }

        var target = World.Find(objectName) ?? throw new InvalidOperationException($"No active object '{objectName}'");
        var rect = target.GetComponent<RectTransform>()!.GetCanvasRect();
        Host.Click(rect.Center);
    }

    /// <summary>Opens the home screen's settings row and lets it pop out.</summary>
    public void OpenSettings()
    {
        if (Ui.settingButtons.All(b => b.ActiveInHierarchy))
        {
            return;
        }

        Click(SceneNames.SettingsButton);
        RunSeconds(UIManager.SettingPopSeconds + 0.05f);
    }

    private bool InSettingsRow(string objectName) =>
        GameObject.Alive(UIManager.instance) && Ui.settingButtons.Any(b => b.Transform.Find(objectName) is not null || b.Name == objectName);

    /// <summary>A horizontal drag across part of the screen, in canvas units.</summary>
    public void Drag(float fromX, float toX, int frames = 10, float y = 1500) =>
        Host.Drag(new Vector2(fromX, y), new Vector2(toX, y), frames);

    public bool PanelShown(DisplayPanel panel) => Ui.allPanels[(int)panel].ActiveSelf;

    public void Dispose()
    {
        if (World.Services.TryGet<GameServices>(out var services) && services!.Sandbox is { } ads)
        {
            ads.Dispose();
        }

        Host.Dispose();
    }
}
