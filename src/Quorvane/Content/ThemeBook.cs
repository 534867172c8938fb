using Quorvane.Engine.Core;
using Quorvane.UI;

namespace Quorvane.Content;

/// <summary>The colour themes, in the order the game moves through them.</summary>
public static class ThemeBook
{
    /// <summary>The least brightness contrast a hazard keeps against its ring, so it reads at a glance in every theme.</summary>
    public const float HazardContrast = 3f;

    public static Theme[] Create() => new[]
    {
        Make(pole: "#f4efe6", ring: "#2b3572", hazard: "#ff3b4f", top: "#ffd3a5", bottom: "#fd6585", ball: "#ffb21e"),
        Make(pole: "#ffffff", ring: "#1ba39c", hazard: "#7a0c14", top: "#a8edea", bottom: "#5b86e5", ball: "#ffe66d"),
        Make(pole: "#fff7e8", ring: "#5a2a70", hazard: "#ff5e3a", top: "#fbc2eb", bottom: "#8e7cc3", ball: "#4ee1a0"),
        Make(pole: "#f0f4ff", ring: "#2d3436", hazard: "#ff3f34", top: "#9be15d", bottom: "#00b894", ball: "#ffffff"),
        Make(pole: "#fffaf0", ring: "#e17055", hazard: "#7a0c14", top: "#ffeaa7", bottom: "#74b9ff", ball: "#0984e3"),
        Make(pole: "#eaf6ff", ring: "#0a3d62", hazard: "#ff2e63", top: "#3a1c71", bottom: "#d76d77", ball: "#ffaf7b"),
    };

    private static Theme Make(string pole, string ring, string hazard, string top, string bottom, string ball) => new()
    {
        steberColor = Hex(pole),
        platfromColor = Hex(ring),
        enmeyColor = Hex(hazard),
        backGroundColor = new[] { Hex(top), Hex(bottom) },
        ballColor = Hex(ball),
    };

    public static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"Not a colour: {hex}", nameof(hex));
}
