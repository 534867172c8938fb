/*
 * Carries a failed load's error to its handlers, printing code before message.
 */
namespace Quorvane.Platform.Ads;

public sealed class AdmobLoadErrorEventArgs(AdmobLoadError loadError) : EventArgs
{
    public AdmobLoadError LoadAdError { get; } = loadError;

    public override string ToString() => $"Code {LoadAdError.Code}: {LoadAdError.Message}";
}
