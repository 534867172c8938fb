using Quorvane.Content;
using Quorvane.Engine.Raylib.Window;

namespace Quorvane.App;

/// <summary>The window's icon: the game's own, drawn at the sizes window managers and docks ask for most.</summary>
public static class WindowIcons
{
    public static readonly IReadOnlyList<int> Sizes = [16, 32, 64];

    public static IReadOnlyList<WindowIcon> Render() => Sizes.Select(size => new WindowIcon(size, AppIcon.Rgba(size))).ToArray();
}
