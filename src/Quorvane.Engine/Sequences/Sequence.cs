using System.Collections;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Sequences;

/// <summary>A running timed sequence: an iterator advanced by the frame loop on behalf of one behaviour.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine, bool held)
    {
        Owner = owner;
        Held = held;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; private set; }

    /// <summary>Handed to the game, which may stop or wait on it any time later: never used again for another.</summary>
    internal bool Held { get; }

    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Kind { get; set; }

    internal double Until { get; set; }

    internal long FrameYielded { get; set; }

    internal object? Waiting { get; set; }

    /// <summary>Ended and kept for a later one: lets go of its routine and what it waited on.</summary>
    internal void Release()
    {
        IsRunning = false;
        Stack.Clear();
        Waiting = null;
    }

    /// <summary>An ended unheld sequence runs <paramref name="routine"/> as a new one would.</summary>
    internal void Restart(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Clear();
        Stack.Push(routine);
        IsRunning = true;
        Kind = default;
        Until = 0;
        FrameYielded = 0;
        Waiting = null;
    }
}
