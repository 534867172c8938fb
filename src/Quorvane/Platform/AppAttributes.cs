namespace Quorvane.Platform;

/// <summary>The app attribute record sent with a fetch.</summary>
public readonly record struct AppAttributes(int level, int score, string? appVersion);
