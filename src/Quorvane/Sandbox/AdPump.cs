using Quorvane.Engine.Core;

namespace Quorvane.Sandbox;

/// <summary>
/// The sandbox networks' one kept behaviour: each frame it advances their timers and delivers what is due; at close
/// it delivers what is still owed.
/// </summary>
internal sealed class AdPump : Behaviour
{
    [NotCopied]
    internal AdSandbox? Sandbox;

    protected override void Update() => Sandbox?.Pump();

    protected override void OnApplicationQuit() => Sandbox?.Settle();
}
