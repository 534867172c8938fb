/*
 * Assembles a demo world in code: sky and fog, camera, tower, ball and interface. Build makes the
 * rings and the goal as children of one tower object, then hands the top ring to BuildBall, which
 * wires the ball's trail, burst, shadow and splash marks into a DemoBall that animates them. One
 * seeded Random decides the layout, so the order of its draws is part of the result. The tower is
 * returned to the caller.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Raylib.Demo;

/// <summary>
/// A stand-in scene to look at the renderer with until the game's own scenes exist: a turning tower of bevelled
/// rings on a pole with gaps and hazard segments, a bouncing ball with a trail, splash marks and bursts, the goal
/// platform at the foot, under a sky gradient, with a little interface over it.
/// </summary>
public static class DemoScene
{
    public const float InnerRadius = 0.95f;
    public const float OuterRadius = 3.0f;
    public const float Thickness = 0.45f;
    public const float Spacing = 2.4f;
    /// <summary>
    /// Smaller than InnerRadius, which leaves 0.1 clear between the pole and the rings.
    /// </summary>
    public const float PoleRadius = 0.85f;

    public static readonly Color Hazard = new(0.92f, 0.13f, 0.19f);
    public static readonly Color BallColor = new(1.0f, 0.52f, 0.10f);

    /// <summary>Builds the scene into <paramref name="world"/>; <paramref name="rings"/> rings, <paramref name="seed"/> for their layout.</summary>
    public static GameObject Build(World world, int rings = 20, int seed = 7)
    {
        // The same seed and ring count repeat the same tower. Adding, removing or reordering a
        // draw changes everything drawn after it.
        var random = new Random(seed);
        var sky = new Material("Sky", ShaderKind.Sky);
        sky.SetColor(Material.SkyTop, new Color(0.33f, 0.70f, 0.98f));
        sky.SetColor(Material.SkyBottom, new Color(1.0f, 0.80f, 0.86f));
        var settings = RenderSettings.Of(world);
        settings.Skybox = sky;
        settings.FogStart = 16f;
        settings.FogEnd = 46f;

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 6.0f, 15.5f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 46f;
        cam.LookAt(new Vector3(0, -2.6f, 0));

        var tower = world.CreateObject("Tower");
        tower.AddComponent<DemoSpin>();
        // The extra 18 lets the pole overshoot at both ends. With 20 rings it is 66 long and
        // centred at -25, so it runs from 8 down to -58, past the goal at -48; this takes the
        // cylinder as centred on its origin.
        var towerHeight = rings * Spacing + 18f;
        var pole = tower.CreateChild("Pole");
        pole.Transform.LocalPosition = new Vector3(0, -towerHeight / 2 + 8f, 0);
        var poleRenderer = pole.AddComponent<MeshRenderer>();
        poleRenderer.Mesh = MeshFactory.Cylinder(PoleRadius, towerHeight, 48);
        poleRenderer.SharedMaterial = new Material("Pole", ShaderKind.Lit, new Color(0.97f, 0.96f, 0.94f));

        var hazard = new Material("Hazard", ShaderKind.Lit, Hazard);
        // Segment meshes keyed by slot count; rings with the same count share one, so at most five
        // are made.
        var meshes = new Dictionary<int, Mesh>();
        GameObject? top = null;
        for (var r = 0; r < rings; r++)
        {
            // The sine is mapped to 0..1, so ring hues drift between 225 and 295 degrees; ring 0
            // gets 260.
            var hue = 0.5f + 0.5f * MathF.Sin(r * 0.45f);
            var plain = new Material($"Ring {r}", ShaderKind.Lit, FromHsv(225f + 70f * hue, 0.48f, 0.97f));
            var ring = tower.CreateChild($"Ring {r}");
            ring.Transform.LocalPosition = new Vector3(0, -r * Spacing, 0);
            ring.AddComponent<MeshBatch>();
            // The upper bound is exclusive: 8 to 12 slots, and below a gap of one or two.
            var slots = random.Next(8, 13);
            var width = 360f / slots;
            if (!meshes.TryGetValue(slots, out var mesh))
            {
                // A hair's gap between neighbours shows each segment as its own piece.
                mesh = MeshFactory.Sector(InnerRadius, OuterRadius, 0.6f, width - 0.6f, Thickness, 0.13f);
                meshes[slots] = mesh;
            }

            var gapAt = random.Next(slots);
            var gapLength = random.Next(1, 3);
            for (var s = 0; s < slots; s++)
            {
                // Adding slots before the remainder lets a gap wrap past slot 0: with 10 slots,
                // gapAt 9 and length 2, slots 9 and 0 are left out. Ring 0 stays whole, so the
                // ball has something to land on at any angle.
                if (r > 0 && (s - gapAt + slots) % slots < gapLength)
                {
                    continue;
                }

                var segment = ring.CreateChild($"Segment {s}");
                segment.Transform.LocalRotation = MathUtil.Yaw(s * width);
                var renderer = segment.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                // The test on r comes first, so the top ring never has hazards and spends no draw
                // on them.
                renderer.SharedMaterial = r > 0 && random.NextDouble() < 0.18 ? hazard : plain;
            }

            top ??= ring;
        }

        var goal = tower.CreateChild("Goal");
        goal.Transform.LocalPosition = new Vector3(0, -rings * Spacing, 0);
        var goalRenderer = goal.AddComponent<MeshRenderer>();
        goalRenderer.Mesh = MeshFactory.Disc(OuterRadius + 0.2f, 0.5f, 72, 0.12f);
        goalRenderer.SharedMaterial = new Material("Goal", ShaderKind.Lit, new Color(1.0f, 0.78f, 0.25f));

        // Needs at least one ring, since top is set only inside the loop.
        BuildBall(world, top!.Transform);
        DemoInterface.Build(world);
        return tower;
    }

    private static void BuildBall(World world, Transform topRing)
    {
        // The top ring sits at height 0 and is taken as centred on it, so its upper face is half a
        // thickness up.
        var surface = Thickness / 2;
        var ballMaterial = new Material("Ball", ShaderKind.Lit, BallColor);
        var ball = world.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, surface + 1f, 2.0f);
        var renderer = ball.AddComponent<MeshRenderer>();
        // The radius must match DemoBall.Radius, which sets the ball's height above the surface;
        // otherwise it would sink in or hover.
        renderer.Mesh = MeshFactory.Sphere(0.42f, 20, 28);
        renderer.SharedMaterial = ballMaterial;

        var trail = ball.AddComponent<TrailRenderer>();
        trail.Width = 0.5f;
        trail.Time = 0.25f;
        trail.Material.Color = BallColor.WithAlpha(0.55f);

        var burstObject = world.CreateObject("Burst");
        burstObject.Transform.SetParent(ball.Transform, false);
        burstObject.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        var burst = burstObject.AddComponent<ParticleSystem>();
        burst.BurstCount = 12;
        burst.StartSize = 0.14f;
        burst.MinSpeed = 2.2f;
        burst.MaxSpeed = 4f;
        burst.Spread = 65f;
        burst.Material.Color = BallColor;

        // Kept apart from the ball so that it stays on the ring while the ball rises; DemoBall
        // changes only its size and alpha.
        var shadowObject = world.CreateObject("Shadow");
        shadowObject.Transform.Position = new Vector3(0, surface, 2.0f);
        var shadow = shadowObject.AddComponent<SpriteRenderer>();
        shadow.Shape = DecalShape.SoftDisc;
        shadow.Color = new Color(0.1f, 0.1f, 0.25f, 0.35f);

        var marks = new SpriteRenderer[6];
        for (var i = 0; i < marks.Length; i++)
        {
            // Marks are children of the ring, so they travel with it once placed. They start
            // disabled until DemoBall lands. One fades from 0.95 in about 2.1 s and landings come
            // every 0.9 s, so six are enough that none is reused while visible.
            var mark = topRing.GameObject.CreateChild($"Splash {i}");
            var sprite = mark.AddComponent<SpriteRenderer>();
            sprite.Shape = DecalShape.Splash;
            sprite.Size = new Vector2(1.3f, 1.3f);
            sprite.Enabled = false;
            marks[i] = sprite;
        }

        var motion = ball.AddComponent<DemoBall>();
        motion.Surface = surface;
        motion.Burst = burst;
        motion.Shadow = shadow;
        motion.Ring = topRing;
        motion.Marks = marks;
    }

    private static Color FromHsv(float h, float s, float v)
    {
        // Wraps any hue, negative ones too, into sectors of 60 degrees: -30 becomes 330, then 5.5.
        // For ring 0, hue 260 falls in sector 4 with c 0.466, x 0.155 and m 0.504, giving about
        // (0.66, 0.50, 0.97).
        h = (h % 360f + 360f) % 360f / 60f;
        var c = v * s;
        var x = c * (1 - MathF.Abs(h % 2 - 1));
        var m = v - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
