/*
 * Passes each frame's pointer phase to the tower on the same object, which does the dragging
 * itself.
 */
using Quorvane.Common;
using Quorvane.Engine.Core;

namespace Quorvane.Gameplay;

/// <summary>Reads the primary pointer once a frame and drives the tower's drag.</summary>
public sealed class InputController : Behaviour
{
    public Steber rt = null!;

    protected override void Awake() => rt = GetComponent<Steber>()!;

    protected override void Update()
    {
        // Move dereferences the current UI without a check of its own, so this test must come
        // first.
        if (World.Ui.Current is null)
        {
            GameLog.Info("Return");
            return;
        }

        Move();
    }

    public void Move()
    {
        var world = World;
        // While a UI object is selected, no pointer phase reaches the tower.
        if (world.Ui.Current!.SelectedGameObject is not null)
        {
            return;
        }

        var pointer = world.Input;
        // Down is tested before Held so that Pressed stores the start position from which Hold
        // measures the drag.
        if (pointer.Down)
        {
            rt.Pressed();
        }
        else if (pointer.Held)
        {
            rt.Hold();
        }
        else if (pointer.Up)
        {
            rt.Release();
        }
    }
}
