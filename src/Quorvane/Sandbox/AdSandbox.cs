using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>
/// Our own stand-ins for the three ad networks, behaving like their SDKs' test modes: loads that answer after a
/// latency and fill by chance, identifiers checked, test ads drawn over the game, Admob's events on a thread of its
/// own, Fb's and Ovanta's on the frame loop after the call that caused them has returned.
/// <para>
/// Nothing is made in the world before the first call into a network; then one kept object carries the pump that
/// drives every timer on the world's real clock, the banner strips and the full-screen ad.
/// </para>
/// </summary>
public sealed class AdSandbox : IDisposable
{
    /// <summary>The longest a close waits for the Admob thread to raise what it was handed.</summary>
    internal static readonly TimeSpan SettleTimeout = TimeSpan.FromSeconds(1);

    private readonly Random[] _random = new Random[3];
    private readonly AdSchedule _schedule = new();
    private readonly AdmobThread _admobThread;
    private readonly List<Action> _frameBatch = new();
    private readonly List<Action> _admobBatch = new();
    private GameObject? _root;
    private GameObject? _bannerCanvas;
    private FullScreenAdView? _fullScreen;
    private volatile bool _disposed;

    public AdSandbox(World world, AdSandboxSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        World = world;
        Settings = settings;
        for (var i = 0; i < _random.Length; i++)
        {
            // A stream of each network's own, apart from the world's, so a game seed still builds the same towers.
            // (Not HashCode.Combine: it is salted per process, and a seed must replay in the next one too.)
            _random[i] = new Random(unchecked((settings.Seed * 1_000_003) + (i * 7_919) + 0x5a9d));
        }

        _admobThread = new AdmobThread(e => World.Log.Error($"Admob sandbox handler failed: {e}"), TimeProvider.System);
        Admob = new AdmobSandbox(this);
        Fb = new FbSandbox(this);
        Ovanta = new OvantaSandbox(this);
    }

    public IAdmobSdk Admob { get; }

    public IFbSdk Fb { get; }

    public IOvantaSdk Ovanta { get; }

    /// <summary>An interstitial or rewarded video is on screen.</summary>
    public bool FullScreenShowing => _fullScreen?.Showing ?? false;

    internal World World { get; }

    internal AdSandboxSettings Settings { get; }

    /// <summary>The world's real clock, which the sandbox's timers run on.</summary>
    internal double Now => World.Time.RealTime;

    /// <summary>
    /// Calls come from the frame loop, or from a handler on the Admob thread, the one other thread that reaches the
    /// networks. (The world may be built on another thread than the one that runs it, so the thread that made the
    /// sandbox says nothing.)
    /// </summary>
    internal bool OnFrameLoop => !_admobThread.IsCurrent;

    /// <summary>The full-screen ad's root object, made on first use.</summary>
    internal FullScreenAdView FullScreen
    {
        get
        {
            EnsureRoot();
            return _fullScreen ??= new FullScreenAdView(_root!, Settings.RewardedCountdown);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _admobThread.Dispose();
        _schedule.Clear();
        if (_root is { IsAlive: true } root && OnFrameLoop)
        {
            root.GetComponent<AdPump>()!.Sandbox = null;
            World.DestroyImmediate(root);
        }
    }

    /// <summary>Draws one load of <paramref name="network"/>: fill by its probability, latency in the range or the fixed one.</summary>
    internal LoadDraw DrawLoad(AdNetwork network)
    {
        var random = _random[(int)network];
        lock (random)
        {
            // Both draws every time, so one load's outcome never shifts the next one's latency.
            var fill = random.NextDouble();
            var spread = random.NextDouble();
            var s = Settings;
            var latency = s.FixedLatency ?? s.MinLatency + spread * Math.Max(0, s.MaxLatency - s.MinLatency);
            return new LoadDraw(fill < s.FillOf(network), latency);
        }
    }

    /// <summary>Work on the frame loop, by the pump, <paramref name="delay"/> seconds from now (0: its next pass).</summary>
    internal void OnFrameLoopAfter(double delay, Action work)
    {
        if (_disposed)
        {
            return;
        }

        EnsurePump();
        _schedule.Add(Now + delay, onAdmobThread: false, work);
    }

    /// <summary>An Admob event, raised on its thread once <paramref name="delay"/> seconds have passed.</summary>
    internal void OnAdmobThreadAfter(double delay, Action raise)
    {
        if (_disposed)
        {
            return;
        }

        EnsurePump();
        _schedule.Add(Now + delay, onAdmobThread: true, () =>
        {
            if (!_disposed)
            {
                raise();
            }
        });
    }

    /// <summary>Runs scene work now when called on the frame loop, else posts it there (a handler on the Admob thread).</summary>
    internal void OnFrameLoopNow(Action work)
    {
        if (_disposed)
        {
            return;
        }

        if (OnFrameLoop)
        {
            EnsurePump();
            work();
        }
        else
        {
            World.Post(() =>
            {
                if (!_disposed)
                {
                    EnsurePump();
                    work();
                }
            });
        }
    }

    /// <summary>A new banner strip on the banners' canvas (frame loop only).</summary>
    internal BannerStrip CreateBannerStrip(string network, string identifier, Action pressed)
    {
        EnsureRoot();
        return new BannerStrip(_bannerCanvas!, network, identifier, pressed);
    }

    internal void Info(string message) => World.Log.Info(message);

    /// <summary>One pass of the pump: the rewarded countdown, then whatever fell due, Admob's first.</summary>
    internal void Pump()
    {
        if (_disposed)
        {
            return;
        }

        var now = Now;
        _fullScreen?.Advance(now);
        if (_schedule.TakeDue(now, _frameBatch, _admobBatch))
        {
            Deliver(wait: Settings.Deterministic);
        }
    }

    /// <summary>Hands the taken Admob events to its thread (waiting for them with <paramref name="wait"/>), then runs the frame loop's.</summary>
    private void Deliver(bool wait)
    {
        if (_admobBatch.Count > 0)
        {
            _admobThread.Raise(_admobBatch, wait);
            _admobBatch.Clear();
        }

        for (var i = 0; i < _frameBatch.Count; i++)
        {
            try
            {
                _frameBatch[i]();
            }
            catch (Exception e)
            {
                World.Log.Error($"Ad sandbox callback failed: {e}");
            }
        }

        _frameBatch.Clear();
    }

    /// <summary>
    /// The app is closing: a video whose reward is earned ends as if its close control were pressed, and whatever is
    /// due by now is delivered, Admob's events included (waited for, within <see cref="SettleTimeout"/>), so every
    /// reward earned is reported before the game goes.
    /// </summary>
    internal void Settle()
    {
        if (_disposed)
        {
            return;
        }

        _fullScreen?.CloseIfEarned();

        // A callback may itself schedule one for "the next pass" (delay 0): a few passes deliver those too.
        for (var pass = 0; pass < 8 && _schedule.TakeDue(Now, _frameBatch, _admobBatch); pass++)
        {
            Deliver(wait: false);
        }

        if (!_admobThread.Drain(SettleTimeout))
        {
            World.Log.Warning($"Admob sandbox: its thread did not raise its last events within {SettleTimeout.TotalSeconds:0} s of the close");
        }
    }

    private void EnsurePump()
    {
        if (OnFrameLoop)
        {
            EnsureRoot();
        }
    }

    private void EnsureRoot()
    {
        if (_root is { IsAlive: true })
        {
            return;
        }

        _root = World.CreateObject("AdSandbox");
        World.DontDestroyOnLoad(_root);
        _root.AddComponent<AdPump>().Sandbox = this;
        var banners = World.CreateObject("AdBanners", _root.Transform).AddComponent<Canvas>();
        banners.SortOrder = FullScreenAdView.SortOrder - 1;
        banners.GameObject.AddComponent<RectTransform>().Stretch();
        _bannerCanvas = banners.GameObject;
        _fullScreen = null;
    }
}
