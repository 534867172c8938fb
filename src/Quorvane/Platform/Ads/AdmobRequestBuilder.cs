/*
 * Builds the empty request for LoadAd, as AdmobRequest's constructor is internal.
 */
namespace Quorvane.Platform.Ads;

public sealed class AdmobRequestBuilder
{
    public AdmobRequest Build() => new();
}
