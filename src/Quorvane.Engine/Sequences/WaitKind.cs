/*
 * Selects the test by which SequenceRunner finds a waiting sequence due.
 */
namespace Quorvane.Engine.Sequences;

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    GameSeconds,
    RealSeconds,
    Load,
    Condition,
    Sequence,
}
