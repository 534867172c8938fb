using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;
using Quorvane.Sandbox;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Sandbox;

/// <summary>
/// The sandbox networks in a headless world (a bare one, or the real game), with every callback written down:
/// what, in which frame, on which thread, and whether it came inside the call that caused it.
/// </summary>
internal sealed class SandboxRig : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Heard> _heard = new();
    private readonly HeadlessHost? _bare;
    private readonly GameHost? _game;
    private volatile bool _inCall;

    public SandboxRig(AdSandboxSettings? settings = null, bool realGame = false)
    {
        if (realGame)
        {
            _game = new GameHost();
            _game.RunFrames(2);
        }
        else
        {
            _bare = new HeadlessHost(memoryStore: true);
            UiFactory.CreateEventSystem(_bare.World);
            UiFactory.CreateCanvas(_bare.World, "GameCanvas");
        }

        FrameThread = Environment.CurrentManagedThreadId;
        Sandbox = new AdSandbox(World, settings ?? Settings());
        Admob = Sandbox.Admob;
        Fb = Sandbox.Fb;
        Ovanta = Sandbox.Ovanta;
        FbHost = World.CreateObject("FbHost");
        World.DontDestroyOnLoad(FbHost);
    }

    public AdSandbox Sandbox { get; }

    public IAdmobSdk Admob { get; }

    public IFbSdk Fb { get; }

    public IOvantaSdk Ovanta { get; }

    /// <summary>The scene object Fb ads are registered on, kept across loads as the game's ad host is.</summary>
    public GameObject FbHost { get; }

    public GameHost Game => _game ?? throw new InvalidOperationException("a bare rig has no game");

    public World World => _game?.World ?? _bare!.World;

    public HeadlessHost Host => _game?.Host ?? _bare!;

    public int FrameThread { get; }

    public double Now => World.Time.RealTime;

    public long FrameNow => World.Time.FrameCount;

    public const string AdmobInterstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string AdmobRewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string AdmobBanner = "ca-app-pub-3940256099942544/6300978111";
    public const string FbInterstitial = "CAROUSEL_IMG_SQUARE_APP_INSTALL#YOUR_PLACEMENT_ID";
    public const string FbRewarded = "VID_HD_9_16_39S_APP_INSTALL#YOUR_PLACEMENT_ID";
    public const string FbBanner = "IMG_16_9_APP_INSTALL#YOUR_PLACEMENT_ID";
    public const string OvantaGame = "1234567";

    /// <summary>Tests' settings: reproducible, every load answering half a second after it was asked.</summary>
    public static AdSandboxSettings Settings(double fill = 1.0, double? latency = 0.5, int seed = 7) => new()
    {
        AdmobFill = fill,
        FbFill = fill,
        OvantaFill = fill,
        FixedLatency = latency,
        Seed = seed,
        Deterministic = true,
    };

    public IReadOnlyList<Heard> Heard
    {
        get
        {
            lock (_gate)
            {
                return _heard.ToArray();
            }
        }
    }

    public IEnumerable<string> Names => Heard.Select(h => h.What);

    public Heard First(string what) => Heard.First(h => h.What == what);

    public void Hear(string what)
    {
        lock (_gate)
        {
            _heard.Add(new Heard(what, World.Time.FrameCount, World.Time.RealTime, Environment.CurrentManagedThreadId, _inCall));
        }
    }

    /// <summary>Makes a call into a network, marking the callbacks that would come back inside it.</summary>
    public void Call(Action call)
    {
        _inCall = true;
        try
        {
            call();
        }
        finally
        {
            _inCall = false;
        }
    }

    public void Frame() => Host.Frame();

    public void RunFrames(int n) => Host.RunFrames(n);

    public void RunSeconds(double seconds) => Host.RunSeconds((float)seconds);

    /// <summary>Runs until <paramref name="what"/> has been heard; fails the test after ten seconds of frames.</summary>
    public Heard RunUntilHeard(string what)
    {
        Assert.True(Host.RunUntil(() => Names.Contains(what), 600), $"never heard '{what}'; heard: {string.Join(", ", Names)}");
        return First(what);
    }

    public GameObject? Find(string name) => World.Find(name);

    public UiRect RectOf(string name) =>
        (Find(name) ?? throw new InvalidOperationException($"no active '{name}'")).GetComponent<RectTransform>()!.GetCanvasRect();

    public void Click(string name) => Host.Click(RectOf(name).Center);

    public void Click(Vector2 at) => Host.Click(at);

    public void PressBack()
    {
        World.Input.Back = true;
        Frame();
    }

    /// <summary>Whether a press at the point lands on the full-screen ad's canvas.</summary>
    public bool HitsFullScreenAd(Vector2 at)
    {
        for (var t = World.Ui.Raycast(at)?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name == "AdFullScreen")
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        Sandbox.Dispose();
        _game?.Dispose();
        _bare?.Dispose();
    }
}
