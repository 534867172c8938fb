using System.Collections;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Sequences;

/// <summary>A running timed sequence: an iterator advanced by the frame loop on behalf of one behaviour.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Kind { get; set; }

    internal double Until { get; set; }

    internal long FrameYielded { get; set; }

    internal object? Waiting { get; set; }
}
