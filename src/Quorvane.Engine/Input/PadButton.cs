namespace Quorvane.Engine.Input;

/// <summary>The gamepad buttons the engine reads, by position on a standard pad (A is the bottom face button).</summary>
public enum PadButton : byte
{
    A,
    B,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
