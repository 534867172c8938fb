namespace Quorvane.Engine.Input;

/// <summary>Where the pointer and the window focus come from: the window backend, or a test script.</summary>
public interface IInputSource
{
    bool HasFocus { get; }

    void Poll(PointerInput pointer);
}
