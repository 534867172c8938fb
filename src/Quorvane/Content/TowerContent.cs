using System.Runtime.CompilerServices;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;

namespace Quorvane.Content;

/// <summary>
/// The tower's materials and templates, made once per world and kept across scene loads: a level's rings are then
/// copies of the same templates as the last level's, so the engine makes them again from the destroyed ones instead
/// of allocating a new tower on every level.
/// </summary>
public sealed class TowerContent
{
    private static readonly ConditionalWeakTable<World, TowerContent> PerWorld = new();

    private TowerContent()
    {
        var rings = new RingFactory(Platform, Enemy, Pole);
        StartRing = rings.Ring(RingLayouts.Start, "StartRing");
        Goal = rings.Goal();
        PoleTemplate = rings.Pole();
        Obstacles = rings.Obstacles();
    }

    /// <summary>Shared by every ring, so one write recolours them all (the theme writes it at each level).</summary>
    public Material Platform { get; } = new("Platform", ShaderKind.Lit);

    /// <summary>Striped as well as coloured: a hazard reads apart from its ring for a player who cannot tell the hues.</summary>
    public Material Enemy { get; } = new("Enemy", ShaderKind.Lit) { Pattern = SurfacePattern.Stripes };

    public Material Pole { get; } = new("Pole", ShaderKind.Lit);

    public GameObject StartRing { get; }

    public GameObject Goal { get; }

    public GameObject PoleTemplate { get; }

    public ObstacleVariantData Obstacles { get; }

    public static TowerContent Of(World world) => PerWorld.GetValue(world, static _ => new TowerContent());
}
