using System.Globalization;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>
/// What anti-aliasing a run gets, and why, as plain rules: the mode asked for, the GL renderer's name, whether the
/// window's surface is multisampled, and, on a software renderer, the measured cost of the pass.
/// </summary>
public static class AntiAliasChoice
{
    /// <summary>The most a frame may cost with anti-aliasing, against the same frame without.</summary>
    public const double Budget = 1.25;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer"];

    /// <summary>A renderer that rasterizes on the CPU, where multisampling costs about twice the frame.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareRenderers.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Whether to ask for a multisampled window, before it opens and before the renderer is known: asked for, or
    /// automatic where a hardware driver is likely (the system forces no software GL and offers a GPU's device node).
    /// </summary>
    public static bool WantsMultisampledWindow(AntiAliasMode requested, bool softwareForced, bool gpuDeviceNode) =>
        requested == AntiAliasMode.Msaa || (requested == AntiAliasMode.Auto && !softwareForced && gpuDeviceNode);

    /// <summary>
    /// The mode the window opened with settles into, with the reason the log gives. <see cref="AntiAliasMode.Auto"/>
    /// back means: measure the pass first, then ask <see cref="Settle"/>.
    /// </summary>
    public static (AntiAliasMode Mode, string Reason) Open(AntiAliasMode requested, string? renderer, bool multisampled)
    {
        var name = string.IsNullOrWhiteSpace(renderer) ? "an unknown renderer" : renderer;
        switch (requested)
        {
            case AntiAliasMode.Off:
                return (AntiAliasMode.Off, "off as asked");
            case AntiAliasMode.Fxaa:
                return (AntiAliasMode.Fxaa, "FXAA pass as asked");
            case AntiAliasMode.Msaa:
                return multisampled
                    ? (AntiAliasMode.Msaa, $"4x MSAA as asked, on {name}")
                    : (AntiAliasMode.Off, $"4x MSAA asked, but {name} gave the window no multisampled surface");
        }

        if (multisampled)
        {
            return IsSoftware(renderer)
                ? (AntiAliasMode.Msaa, $"4x MSAA: the window was opened multisampled before {name} showed itself as a software renderer; --aa fxaa or off is cheaper there")
                : (AntiAliasMode.Msaa, $"4x MSAA: {name} is a hardware renderer");
        }

        return IsSoftware(renderer) || string.IsNullOrWhiteSpace(renderer)
            ? (AntiAliasMode.Auto, $"{name} is a software renderer: measuring the FXAA pass")
            : (AntiAliasMode.Fxaa, $"FXAA pass: {name} is a hardware renderer, but the window opened without a multisampled surface");
    }

    /// <summary>On a software renderer: the pass if the frame with it stays within <see cref="Budget"/> of the frame without, else none.</summary>
    public static (AntiAliasMode Mode, string Reason) Settle(string? renderer, double plainMs, double fxaaMs)
    {
        var name = string.IsNullOrWhiteSpace(renderer) ? "the software renderer" : renderer;
        var ratio = plainMs > 0 ? fxaaMs / plainMs : double.PositiveInfinity;
        var cost = ratio.ToString("0.00", CultureInfo.InvariantCulture);
        return ratio <= Budget
            ? (AntiAliasMode.Fxaa, $"FXAA pass: on {name} it costs {cost}x the frame, within {Budget.ToString(CultureInfo.InvariantCulture)}x")
            : (AntiAliasMode.Off, $"none: on {name} the FXAA pass would cost {cost}x the frame, over {Budget.ToString(CultureInfo.InvariantCulture)}x");
    }

    /// <summary>Parses a --aa value: auto, msaa, fxaa or off.</summary>
    public static bool TryParse(string? text, out AntiAliasMode mode)
    {
        mode = text switch
        {
            "auto" => AntiAliasMode.Auto,
            "msaa" => AntiAliasMode.Msaa,
            "fxaa" => AntiAliasMode.Fxaa,
            "off" => AntiAliasMode.Off,
            _ => (AntiAliasMode)(-1),
        };
        return Enum.IsDefined(mode);
    }
}
