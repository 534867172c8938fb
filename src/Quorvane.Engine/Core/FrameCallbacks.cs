namespace Quorvane.Engine.Core;

/// <summary>The per-frame callbacks a behaviour type overrides; the frame visits only those that do.</summary>
[Flags]
public enum FrameCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
