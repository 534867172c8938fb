/*
 * Counts down from _duration in a coroutine that the caller starts, reporting once a frame until
 * nothing remains.
 */
using System.Collections;
using System.Globalization;
using Quorvane.Engine.Core;

namespace Quorvane.UI;

/// <summary>A general countdown that reports the seconds left and the fraction left each frame.</summary>
public sealed class Timer : Behaviour
{
    public float _duration;
    public float _remainingTime;

    public IEnumerator CalculateTimer(Action<string> text, Action<float> amount, Action? onTimerEnd)
    {
        _remainingTime = _duration;
        while (_remainingTime > 0)
        {
            // Rounding up shows 2.3 seconds as "3", and "0" is not reported because the loop has
            // ended by then.
            text(MathF.Ceiling(_remainingTime).ToString("0", CultureInfo.InvariantCulture));
            amount(_duration <= 0 ? 0 : Math.Clamp(_remainingTime / _duration, 0, 1));
            _remainingTime -= World.Time.DeltaTime;
            yield return null;
        }

        // Reached only when the count runs out; a duration of zero gets here without any report.
        onTimerEnd?.Invoke();
    }

    public void StopTimer() => StopAllCoroutines();
}
