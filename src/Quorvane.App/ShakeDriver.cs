using Quorvane.Engine.Core;

namespace Quorvane.App;

/// <summary>Moves the screen shake on every frame; lives across scene loads.</summary>
public sealed class ShakeDriver : Behaviour
{
    public ScreenShake? Shake;

    protected override void LateUpdate() => Shake?.Update();
}
