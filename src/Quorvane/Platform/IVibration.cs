namespace Quorvane.Platform;

/// <summary>The device's vibration: on the desktop a short screen shake.</summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}
