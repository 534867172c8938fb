namespace Quorvane.Platform.Ads;

/// <summary>Why a loaded ad could not be shown.</summary>
public sealed class AdmobErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}
