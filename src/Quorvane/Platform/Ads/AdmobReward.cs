namespace Quorvane.Platform.Ads;

/// <summary>The reward a finished video earned, as the network describes it.</summary>
public sealed class AdmobReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
