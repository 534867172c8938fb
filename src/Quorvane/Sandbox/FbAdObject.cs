using Quorvane.Common;
using Quorvane.Engine.Core;

namespace Quorvane.Sandbox;

/// <summary>
/// What every Fb ad object shares: its placement, its state, the scene object it is registered on, and delivery of
/// its callbacks on the frame loop, only while it is neither disposed of nor left without a live scene object.
/// </summary>
internal sealed class FbAdObject(AdSandbox sandbox, string placementId, string format)
{
    private GameObject? _host;
    private bool _warnedUnregistered;

    public AdSandbox Sandbox => sandbox;

    public string PlacementId { get; } = placementId ?? "";

    public string Format => format;

    public AdState State { get; set; } = AdState.New;

    public bool Disposed => State == AdState.Disposed;

    public void Register(GameObject host) => _host = host;

    /// <summary>Starts a load; <paramref name="loaded"/> or <paramref name="failed"/> is delivered after the latency.</summary>
    public void Load(Action loaded, Action<string> failed)
    {
        // An ad object shows once; a used one takes no new load.
        if (State is AdState.Loading or AdState.Loaded or AdState.Showing or AdState.Shown or AdState.Disposed)
        {
            sandbox.Info($"Fb sandbox: {format} {LogText.Of(PlacementId)} is {State}; load ignored");
            return;
        }

        State = AdState.Loading;
        var draw = sandbox.DrawLoad(AdNetwork.Fb);
        var valid = AdIdentifiers.IsFbPlacement(PlacementId);
        sandbox.OnFrameLoopAfter(draw.Latency, () =>
        {
            if (State != AdState.Loading)
            {
                return;
            }

            State = valid && draw.Filled ? AdState.Loaded : AdState.Failed;
            if (State == AdState.Loaded)
            {
                Deliver(loaded);
            }
            else
            {
                Deliver(() => failed(valid ? FbErrors.NoFill : FbErrors.InvalidPlacement(PlacementId)));
            }
        });
    }

    /// <summary>Delivers on the pump's next pass, after the call that caused it has returned.</summary>
    public void DeliverLater(Action callback) => sandbox.OnFrameLoopAfter(0, () => Deliver(callback));

    /// <summary>Runs a callback now if this object may still deliver.</summary>
    public void Deliver(Action callback)
    {
        if (Disposed)
        {
            return;
        }

        if (_host is null)
        {
            if (!_warnedUnregistered)
            {
                _warnedUnregistered = true;
                sandbox.World.Log.Warning($"Fb sandbox: {format} {LogText.Of(PlacementId)} is not registered on a scene object; its callbacks go nowhere");
            }

            return;
        }

        if (_host.IsAlive)
        {
            callback();
        }
    }
}
