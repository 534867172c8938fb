namespace Quorvane.Engine.Input;

/// <summary>Where input events and the window focus come from: the window backend, a bot, or a test script.</summary>
public interface IInputSource
{
    bool HasFocus { get; }

    /// <summary>Adds to <paramref name="events"/> everything that happened since the last call, in order.</summary>
    void Poll(InputEventQueue events);
}
