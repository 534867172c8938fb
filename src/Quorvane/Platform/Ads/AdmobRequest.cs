namespace Quorvane.Platform.Ads;

/// <summary>What a load asks for; the game always sends an empty one, made with <see cref="AdmobRequestBuilder"/>.</summary>
public sealed class AdmobRequest
{
    internal AdmobRequest()
    {
    }
}
