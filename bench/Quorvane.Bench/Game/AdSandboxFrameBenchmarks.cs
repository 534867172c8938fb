using BenchmarkDotNet.Attributes;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Platform;
using Quorvane.Platform.Ads;
using Quorvane.Sandbox;

namespace Quorvane.Bench.Game;

/// <summary>
/// The real game headless with the sandbox ad networks at rest: an interstitial and a rewarded video loaded on each
/// network and an Admob banner on screen, nothing loading and no full-screen ad up. Budget: 0 bytes a frame, and no
/// more time than the game's own frame.
/// </summary>
[MemoryDiagnoser]
public class AdSandboxFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private AdSandbox _sandbox = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 5, memoryStore: true);
        GameSetup.Start(_host.World, new RecordingVibration());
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
    }

    [Benchmark(Description = "headless frame, ad networks at rest")]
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
