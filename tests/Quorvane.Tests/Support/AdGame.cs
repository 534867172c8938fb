using System.Text.Json.Nodes;
using Quorvane.Ads;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;
using Quorvane.Sandbox;
using Quorvane.Tests.Shop;
using Quorvane.Tests.UI;

namespace Quorvane.Tests.Support;

/// <summary>
/// The real game with the sandbox networks (fill and latency of the test's choosing, reproducible) and remote
/// settings the test answers by hand, starting from the document shipped with the game.
/// </summary>
public sealed class AdGame : IDisposable
{
    /// <param name="dataDirectory">A folder the progress is kept in beyond the game (null: a temporary one).</param>
    /// <param name="deterministic">False raises Admob's events on its thread without the frame waiting for them.</param>
    public AdGame(AdSandboxSettings? ads = null, Action<Engine.Storage.IKeyValueStore>? prepareStore = null, int seed = 1, string? dataDirectory = null, bool deterministic = true)
    {
        var settings = (ads ?? new AdSandboxSettings()) with { Deterministic = deterministic };
        Game = new GameHost(seed, prepareStore, dataDirectory, services: (world, given) =>
        {
            Sandbox = new AdSandbox(world, settings);
            Remote = new ScriptedRemoteSettings(world.Post);
            return given.WithSandbox(Sandbox) with { RemoteSettings = Remote };
        });
    }

    public GameHost Game { get; }

    public AdSandbox Sandbox { get; private set; } = null!;

    public ScriptedRemoteSettings Remote { get; private set; } = null!;

    public ADSManager Ads => ADSManager.I;

    /// <summary>The document a fresh install reads, shipped beside the executable.</summary>
    public static JsonObject ShippedDocument() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, AppSettings.DefaultRemoteSettingsFile)))!.AsObject();

    /// <summary>Answers the fetch with the shipped document, changed by <paramref name="change"/>, and lets the ads load.</summary>
    public void AnswerShipped(Action<JsonObject>? change = null, double loadSeconds = 1.5)
    {
        var document = ShippedDocument();
        change?.Invoke(document);
        Remote.Answer(document.ToJsonString());
        Game.RunSeconds((float)loadSeconds);
    }

    public bool AdOnScreen => Sandbox.FullScreenShowing;

    /// <summary>What the full-screen card says: "network / format", or null when no ad is on screen.</summary>
    public string? Card => Game.World.Find("AdCard") is { } card ? Text(card, "AdNetwork") + " / " + Text(card, "AdFormat") : null;

    /// <summary>The network line of the banner on screen, or null.</summary>
    public string? Banner => Game.World.Find("AdBanner") is { } strip ? Text(strip, "AdNetwork") : null;

    public int LogIndex => Game.Host.LogCapture.Lines.Count;

    /// <summary>The messages logged since <paramref name="from"/>.</summary>
    public List<string> LinesSince(int from) => Game.Host.LogCapture.Lines.Skip(from).Select(l => l.Message).ToList();

    private static string Text(GameObject root, string label) =>
        root.GetComponentsInChildren<Label>().FirstOrDefault(l => l.GameObject.Name == label)?.Text ?? "";

    /// <summary>Presses the full-screen ad's close control.</summary>
    public void CloseAd() => Game.Click(AdScreen.CloseButton);

    /// <summary>
    /// The networks that show an interstitial at a restart after a loss (closed again) and then a rewarded video asked
    /// for in the shop; null where none shows.
    /// </summary>
    public (string? Interstitial, string? Rewarded) ShowInterstitialThenRewarded()
    {
        LoseAndRestart();
        Game.RunFrames(2);
        var interstitial = Card;
        CloseAd();
        Game.RunSeconds(1.5f);

        Game.OpenShop();
        Game.Click(SceneNames.VideoButton);
        Game.RunFrames(2);
        return (interstitial, Card);
    }

    /// <summary>One restart of the attempt (the interstitial occasion), from the game-over panel.</summary>
    public void LoseAndRestart()
    {
        Game.LoseRun();
        Game.RunSeconds(5.9f);
        Game.Click(SceneNames.RestartButton);
        Game.RunFrames(3);
    }

    public void Dispose() => Game.Dispose();
}
