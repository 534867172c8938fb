/*
 * Assembles the template objects that the tower is built from, each marked so that its copies are
 * recycled. Ring turns a twelve-character layout into solid and hazard segments, Obstacles runs it
 * over the three difficulty lists, and Goal and Pole make the remaining pieces. Templates share
 * the materials given to the constructor, so a colour written to one of those shows on each piece
 * using it. Rings and the goal pair solid, tagged children with a trigger on the root, which also
 * carries the gameplay component.
 */
using System.Numerics;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;

namespace Quorvane.Content;

/// <summary>Makes the templates of the tower: rings, the goal platform and the pole.</summary>
public sealed class RingFactory
{
    /// <summary>
    /// Goes on hazard segments in place of Tags.Ground, so a segment has one tag or the other.
    /// </summary>
    public const string EnemyTag = "Enemy";

    private readonly Material _platform;
    private readonly Material _enemy;
    private readonly Material _pole;
    /// <summary>
    /// GoalColor is declared further down, yet it is already set here: static fields are
    /// initialised before the first instance is made.
    /// </summary>
    private readonly Material _goal = new("Goal", ShaderKind.Lit, GoalColor);
    private readonly Material _goalMarks = new("GoalMarks", ShaderKind.Lit, Color.White);

    /// <summary>The goal platform's own colour, the same gold as the coins it pays.</summary>
    public static readonly Color GoalColor = new(1f, 0.79f, 0.24f, 1f);

    public RingFactory(Material platform, Material enemy, Material pole)
    {
        _platform = platform;
        _enemy = enemy;
        _pole = pole;
    }

    /// <summary>
    /// Makes one ring template. The layout must have twelve slots of 'G', 'H' or '_' with at least
    /// one gap and not only gaps; anything else throws before an object is created, so no
    /// half-built template is left behind.
    /// </summary>
    public GameObject Ring(RingLayout layout, string name)
    {
        if (!layout.IsValid)
        {
            throw new ArgumentException($"Ring '{name}' has no usable gap: {layout.Slots}", nameof(layout));
        }

        var root = GameObject.CreateTemplate(name);
        // A level's rings are made again from the last level's, so a tall tower's reload allocates next to nothing.
        root.RecyclesCopies = true;
        root.AddComponent<MeshBatch>();
        root.AddComponent<RingDebris>();
        var ring = root.AddComponent<Platfroms>();
        ring.force = Tuning.BreakForce;
        ring.torque = Tuning.BreakTorque;

        // The ball's pass through the band just above the ring top costs the ring a point.
        var trigger = root.AddComponent<CylinderCollider>();
        // The band is 1.1 high and centred 0.6 above the ring's top, so it spans from 0.05 to 1.15
        // above it. It covers the full circle, gaps included.
        trigger.Set(Tuning.RingOuterRadius + 0.2f, 1.1f, new Vector3(0, Tuning.RingThickness / 2 + 0.6f, 0));
        trigger.IsTrigger = true;

        for (var slot = 0; slot < RingLayout.SlotCount; slot++)
        {
            var kind = layout.Slots[slot];
            if (kind == '_')
            {
                // A gap gets no child at all, so there is nothing to draw or to land on. Child
                // names keep the slot number, so they skip the gaps too.
                continue;
            }

            var hazard = kind == 'H';
            var segment = root.CreateChild(hazard ? $"Hazard{slot}" : $"Segment{slot}");
            segment.Tag = hazard ? EnemyTag : Tags.Ground;
            // Mesh and collider are centred on angle zero, so the turn aims at the middle of the
            // slot: slot 0 turns 15° and covers 0° to 30°, slot 9 turns 285° and covers 270° to
            // 300°.
            segment.Transform.LocalRotation = MathUtil.Yaw((slot + 0.5f) * RingLayout.SlotDegrees);
            var renderer = segment.AddComponent<MeshRenderer>();
            renderer.Mesh = ContentMeshes.Segment;
            renderer.SharedMaterial = hazard ? _enemy : _platform;
            var collider = segment.AddComponent<SectorCollider>();
            collider.Set(Tuning.RingInnerRadius, Tuning.RingOuterRadius, -RingLayout.SlotDegrees / 2, RingLayout.SlotDegrees / 2, Tuning.RingThickness);
            if (hazard)
            {
                segment.AddComponent<Enemy>();
            }
        }

        return root;
    }

    /// <summary>
    /// Makes the finish: a trigger beside EndPoint on the root, and a solid disc without gaps on a
    /// child.
    /// </summary>
    public GameObject Goal()
    {
        var root = GameObject.CreateTemplate("Goal");
        root.RecyclesCopies = true;
        root.AddComponent<EndPoint>();
        var trigger = root.AddComponent<CylinderCollider>();
        // Centred 0.45 above the top and 1.2 high, so it reaches from 0.15 below the surface to
        // 1.05 above it.
        trigger.Set(Tuning.RingOuterRadius, 1.2f, new Vector3(0, Tuning.RingThickness / 2 + 0.45f, 0));
        trigger.IsTrigger = true;

        var surface = root.CreateChild("GoalSurface");
        surface.Tag = Tags.Ground;
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.Mesh = ContentMeshes.Goal;
        renderer.SharedMaterial = _goal;

        // Gold with a chequered band: the finish reads as one in every theme, not as one more ring.
        var marks = surface.CreateChild("GoalMarks");
        // Raised slightly above the gold surface, because faces at the same height would flicker
        // against each other.
        marks.Transform.LocalPosition = new Vector3(0, Tuning.RingThickness / 2 + 0.016f, 0);
        var markRenderer = marks.AddComponent<MeshRenderer>();
        markRenderer.Mesh = ContentMeshes.GoalMarks;
        markRenderer.SharedMaterial = _goalMarks;
        // The solid collider sits on the child tagged Ground, apart from the trigger on the root.
        var solid = surface.AddComponent<CylinderCollider>();
        solid.Set(Tuning.RingOuterRadius, Tuning.RingThickness);
        return root;
    }

    /// <summary>
    /// The pole is only drawn; it has no collider.
    /// </summary>
    public GameObject Pole()
    {
        var root = GameObject.CreateTemplate("Pole");
        root.RecyclesCopies = true;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = ContentMeshes.Pole;
        renderer.SharedMaterial = _pole;
        return root;
    }

    /// <summary>
    /// Makes a new set of 18 templates on each call. ToArray builds them at once, so a bad layout
    /// throws here and not when a level first draws it.
    /// </summary>
    public ObstacleVariantData Obstacles() => new()
    {
        _obstacleEasyList = RingLayouts.Easy.Select((l, i) => Ring(l, $"EasyRing{i}")).ToArray(),
        _obstacleMediumList = RingLayouts.Medium.Select((l, i) => Ring(l, $"MediumRing{i}")).ToArray(),
        _obstacleHardList = RingLayouts.Hard.Select((l, i) => Ring(l, $"HardRing{i}")).ToArray(),
    };
}
