namespace Quorvane.Engine.Sequences;

/// <summary>Resumes in the first frame, after its updates, in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
