namespace Quorvane.Engine.Core;

/// <summary>Game and real time of the running frame. Game code reads time only from here.</summary>
public sealed class Time
{
    /// <summary>Longest real frame the loop accepts, so a stall does not fling the ball through the tower.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    public const float FixedDeltaTime = 0.02f;

    private float _frameDelta;
    private bool _inFixedStep;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since start (not scaled).</summary>
    public double RealTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    /// <summary>
    /// How far game time has run past the last fixed step, as a share of one step (0 up to 1): where an object moved
    /// by the fixed steps is drawn between its last two step poses.
    /// </summary>
    public float FixedStepFraction => Math.Clamp((float)(FixedTime / FixedDeltaTime), 0f, 1f);

    internal double FixedTime { get; set; }

    internal bool InFixedStep => _inFixedStep;

    internal void BeginFrame(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, MaxFrameDelta);
        UnscaledDeltaTime = realDelta;
        _frameDelta = realDelta * TimeScale;
        RealTime += realDelta;
        GameTime += _frameDelta;
        FrameCount++;
    }

    internal void EnterFixedStep() => _inFixedStep = true;

    internal void ExitFixedStep() => _inFixedStep = false;
}
