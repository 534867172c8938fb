namespace Quorvane.Engine.Tweening;

/// <summary>Runs every live tween once per frame. (Placeholder until the tween library lands.)</summary>
public sealed class TweenRunner
{
    private readonly Time _time;

    internal TweenRunner(Time time) => _time = time;

    internal void Update(float gameDelta, float realDelta)
    {
        _ = _time;
    }
}
