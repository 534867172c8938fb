namespace Quorvane.Engine.Input;

/// <summary>The keys the engine reads; a backend drops every other key.</summary>
public enum Key : byte
{
    None,
    Escape,
    Tab,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
}
