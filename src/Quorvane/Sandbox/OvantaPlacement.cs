using Quorvane.Platform.Ads;

namespace Quorvane.Sandbox;

/// <summary>One of Ovanta's cached video placements: whether an ad is ready, and who waits for the load under way.</summary>
internal sealed class OvantaPlacement(string name, bool rewarded)
{
    public string Name { get; } = name;

    public bool Rewarded { get; } = rewarded;

    public AdState State { get; set; } = AdState.New;

    public List<IOvantaLoadListener> Waiting { get; } = new();
}
