namespace Quorvane.Platform;

/// <summary>The app attribute record sent with a fetch.</summary>
#pragma warning disable IDE1006 // the game's own names, kept as they are written
public readonly record struct AppAttributes(int level, int score, string? appVersion);
#pragma warning restore IDE1006
