using BenchmarkDotNet.Attributes;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Platform;
using Quorvane.Platform.Ads;
using Quorvane.Sandbox;

namespace Quorvane.Bench.Game;

/// <summary>
/// The real game headless with the sandbox ad networks at rest: an interstitial and a rewarded video loaded on each
/// network and an Admob banner on screen, nothing loading and no full-screen ad up, against the same game with no
/// ad network touched. Budget: not a byte more than that baseline (the game's home screen allocates a little of its
/// own), and no measurable time.
/// </summary>
[MemoryDiagnoser]
public class AdSandboxFrameBenchmarks
{
    private HeadlessHost _bare = null!;
    private HeadlessHost _host = null!;
    private AdSandbox _sandbox = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new HeadlessHost(seed: 5, memoryStore: true);
        GameSetup.Start(_bare.World, new NoVibration());
        _bare.RunFrames(600);

        _host = new HeadlessHost(seed: 5, memoryStore: true);
        GameSetup.Start(_host.World, new NoVibration());
        _sandbox = new AdSandbox(_host.World, new AdSandboxSettings { Deterministic = true, FixedLatency = 0.5 });
        var request = new AdmobRequestBuilder().Build();
        _sandbox.Admob.Initialize(static () => { });
        _sandbox.Admob.CreateInterstitial("ca-app-pub-3940256099942544/1033173712").LoadAd(request);
        _sandbox.Admob.CreateRewarded("ca-app-pub-3940256099942544/5224354917").LoadAd(request);
        _sandbox.Admob.CreateBanner("ca-app-pub-3940256099942544/6300978111", new AdmobAdSize(360, 54), AdmobPosition.Bottom).LoadAd(request);
        var host = _host.World.CreateObject("FbHost");
        _host.World.DontDestroyOnLoad(host);
        var fb = _sandbox.Fb.CreateInterstitial("CAROUSEL_IMG_SQUARE_APP_INSTALL#YOUR_PLACEMENT_ID");
        fb.Register(host);
        var fbLoaded = false;
        fb.InterstitialAdDidLoad = () => fbLoaded = true;
        fb.LoadAd();
        _sandbox.Ovanta.Initialize("1234567", true, new QuietOvanta());
        _host.RunFrames(600);
        if (_sandbox.FullScreenShowing || !fbLoaded)
        {
            throw new InvalidOperationException("expected the Fb interstitial loaded and nothing on screen");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sandbox.Dispose();
        _host.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true, Description = "headless frame, home screen, no ad network")]
    public void BareFrame() => _bare.Frame();

    [Benchmark(Description = "headless frame, home screen, ad networks at rest")]
    public void Frame() => _host.Frame();

    private sealed class QuietOvanta : IOvantaInitializationListener
    {
        public void OnInitializationComplete()
        {
        }

        public void OnInitializationFailed(OvantaInitializationError error, string message) =>
            throw new InvalidOperationException(message);
    }
}
