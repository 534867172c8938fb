namespace Quorvane.Platform.Ads;

/// <summary>The callbacks of one banner load.</summary>
public sealed class OvantaBannerLoadOptions
{
    public Action? LoadCallback { get; init; }

    public Action<string>? ErrorCallback { get; init; }
}
