namespace Quorvane.Engine.Raylib.Window;

/// <summary>
/// The window's pause as a plain rule: losing the front (focus, or minimised) pauses; coming back shows the veil; the
/// first press only resumes, and what it holds down reaches the game as nothing until everything is let go.
/// </summary>
public sealed class PauseGate
{
    public PauseState State { get; private set; } = PauseState.Running;

    /// <summary>No frame of the game runs: its clocks stand still.</summary>
    public bool Paused => State is PauseState.Away or PauseState.Veiled;

    /// <summary>The game's frames run but see no press, hold or key.</summary>
    public bool BlanksInput => State == PauseState.Resuming;

    /// <summary>The player asked for a pause (a pad's Start): the veil shows at once, in front.</summary>
    public void Request()
    {
        if (State == PauseState.Running)
        {
            State = PauseState.Veiled;
        }
    }

    /// <summary>
    /// One look at the window: whether it is in front (focused, not minimised), whether the player pressed a button,
    /// key or pad button since the last look, and whether any is still held. Returns the state after it.
    /// </summary>
    public PauseState Step(bool inFront, bool pressed, bool held)
    {
        State = State switch
        {
            _ when !inFront => PauseState.Away,
            PauseState.Away => PauseState.Veiled,
            PauseState.Veiled when pressed => PauseState.Resuming,
            PauseState.Resuming when !held => PauseState.Running,
            var same => same,
        };
        return State;
    }
}
