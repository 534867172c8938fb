namespace Quorvane.Sandbox;

/// <summary>
/// One interstitial or rewarded video on screen: what its card names, and what its network hears of the player's
/// presses. Every callback runs on the frame loop.
/// </summary>
internal sealed class FullScreenShow
{
    public required object Owner { get; init; }

    public required string Network { get; init; }

    public required string Format { get; init; }

    public required string Identifier { get; init; }

    /// <summary>A rewarded video counts down and pays at the end; an interstitial does not.</summary>
    public bool Rewarded { get; init; }

    public Action? Clicked { get; init; }

    public Action? RewardEarned { get; init; }

    /// <summary>The ad left the screen; true when the reward was earned first.</summary>
    public required Action<bool> Closed { get; init; }
}
