using Quorvane.Engine.Core;

namespace Quorvane.Sandbox;

/// <summary>The sandbox networks' one kept behaviour: each frame it advances their timers and delivers what is due.</summary>
internal sealed class AdPump : Behaviour
{
    [NotCopied]
    internal AdSandbox? Sandbox;

    protected override void Update() => Sandbox?.Pump();
}
