namespace Quorvane.Platform;

/// <summary>Remembers every vibration asked for, for tests to read.</summary>
public sealed class RecordingVibration : IVibration
{
    private readonly List<int> _requests = new();

    public IReadOnlyList<int> Requests => _requests;

    public void Vibrate(int milliseconds) => _requests.Add(milliseconds);

    public void Clear() => _requests.Clear();
}
