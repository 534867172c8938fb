namespace Quorvane.Platform.Ads;

/// <summary>Why a load failed: a code and the network's message.</summary>
public sealed record AdmobLoadError(int Code, string Message);
