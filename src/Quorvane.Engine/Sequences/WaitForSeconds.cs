namespace Quorvane.Engine.Sequences;

/// <summary>Waits this many seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
