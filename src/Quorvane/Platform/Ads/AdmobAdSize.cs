namespace Quorvane.Platform.Ads;

/// <summary>A banner size in the network's density-independent units.</summary>
public sealed record AdmobAdSize(int Width, int Height);
