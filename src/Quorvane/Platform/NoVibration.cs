namespace Quorvane.Platform;

/// <summary>Vibration where nothing can shake (a headless run): asked for, and nothing happens, nothing is kept.</summary>
public sealed class NoVibration : IVibration
{
    public void Vibrate(int milliseconds)
    {
    }
}
