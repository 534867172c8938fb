namespace Quorvane.Platform;

/// <summary>The installed app as the platform reports it: package identifier and version string.</summary>
public sealed record AppIdentity(string PackageId, string Version);
