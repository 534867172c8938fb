using Quorvane.Engine.Input;

namespace Quorvane.Engine.UI;

/// <summary>Routes the pointer to interface elements. (Placeholder until the interface toolkit lands.)</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void ProcessPointer(PointerInput pointer)
    {
        _ = _world;
    }
}
