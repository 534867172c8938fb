/*
 * Turns the player's first contact with the goal trigger into a win: the ball's own handling, a
 * vibration, the UI's level-complete step, then the event.
 */
using Quorvane.Audio;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;
using Quorvane.UI;

namespace Quorvane.Gameplay;

/// <summary>The goal platform: the ball falling into it wins the level, once.</summary>
public sealed class EndPoint : Behaviour
{
    public bool isLevelComplete;

    public static event Action? OnLevelComplete;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isLevelComplete || !other.CompareTag(Tags.Player))
        {
            return;
        }

        // Set before the calls below, so a second trigger contact stops at the guard and the win
        // is not announced twice.
        isLevelComplete = true;
        other.GameObject.GetComponent<Ball>()?.CollideEndPlatFrom();
        SoundManager.I.MyVibrate();
        var ui = UIManager.I;
        if (GameObject.Alive(ui))
        {
            ui.LevelComplete();
        }

        OnLevelComplete?.Invoke();
    }

    internal static void ResetStatics() => OnLevelComplete = null;
}
