using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// The world's lighting and background, one per world and kept across scene loads: a scene builder sets what it needs.
/// The sky is a material of kind <see cref="ShaderKind.Sky"/> whose "_Top" and "_Bottom" colours make the background
/// gradient; fog fades distant geometry toward the same gradient. Without a sky the camera's background colour is used.
/// </summary>
public sealed class RenderSettings
{
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, -0.6f));

    internal RenderSettings()
    {
    }

    public Material? Skybox { get; set; }

    /// <summary>Which way the light travels (from the light toward the scene), unit length.</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : _lightDirection;
    }

    public bool Fog { get; set; } = true;

    /// <summary>Distance from the camera where fog begins and where it is complete.</summary>
    public float FogStart { get; set; } = 16f;

    public float FogEnd { get; set; } = 42f;

    public static RenderSettings Of(World world) => RenderRegistry.Of(world).Settings;

    /// <summary>The sky's top colour, or the camera's background without a sky.</summary>
    public Color SkyTop(Camera? camera) =>
        Skybox is { } sky && sky.HasColor(Material.SkyTop) ? sky.GetColor(Material.SkyTop) : camera?.BackgroundColor ?? Color.Black;

    public Color SkyBottom(Camera? camera) =>
        Skybox is { } sky && sky.HasColor(Material.SkyBottom) ? sky.GetColor(Material.SkyBottom) : camera?.BackgroundColor ?? Color.Black;
}
