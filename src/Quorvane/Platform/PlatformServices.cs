namespace Quorvane.Platform;

/// <summary>The outside services of this run, set once by the app (or a test) before the first scene.</summary>
public static class PlatformServices
{
    public static IVibration Vibration { get; set; } = new RecordingVibration();
}
