namespace Quorvane.Engine.Sequences;

/// <summary>Resumes in the next frame, after its updates (the same as yielding null).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}
