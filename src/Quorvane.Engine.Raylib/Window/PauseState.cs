namespace Quorvane.Engine.Raylib.Window;

/// <summary>Where the window's pause stands (see <see cref="PauseGate"/>).</summary>
public enum PauseState
{
    /// <summary>The game runs.</summary>
    Running,

    /// <summary>Behind another window or minimised: no frame runs.</summary>
    Away,

    /// <summary>In front again, still paused under the veil until the player presses something.</summary>
    Veiled,

    /// <summary>Running again, but the press that resumed is still held: the game sees no input until it is let go.</summary>
    Resuming,
}
