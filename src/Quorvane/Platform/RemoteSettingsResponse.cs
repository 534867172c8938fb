namespace Quorvane.Platform;

/// <summary>What a completed fetch reports: where the current settings came from.</summary>
public readonly record struct RemoteSettingsResponse(ConfigOrigin RequestOrigin);
