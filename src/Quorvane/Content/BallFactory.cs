using System.Numerics;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;

namespace Quorvane.Content;

/// <summary>Makes the ball template of a skin: body, collider, look, splash, burst and both trails.</summary>
public static class BallFactory
{
    /// <summary>
    /// A ball of <paramref name="skin"/>. Its landings leave copies of <paramref name="splashMark"/> when given (one
    /// template for every ball of a world, so a level's marks reuse the last level's), else of its own shadow.
    /// </summary>
    public static GameObject Template(BallSkins.Skin skin, GameObject? splashMark = null)
    {
        var root = GameObject.CreateTemplate("Ball");
        root.Tag = Tags.Player;

        // Each scene's ball is made again from the last scene's when the template outlives the scene.
        root.RecyclesCopies = true;
        root.Transform.LocalScale = new Vector3(Tuning.BallScale);

        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = true;

        // The player never moves the ball sideways; a brush against a segment side must not either.
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;

        // Only contacts the landing rule takes hold the ball (a normal with |x| under 0.9 keeps more than 0.44 up); a
        // steeper edge lets it fall on past instead of resting there.
        body.HoldingNormal = 0.5f;
        var collider = root.AddComponent<SphereCollider>();
        collider.IgnoreScale = true;
        collider.Radius = Tuning.BallRadius * Tuning.BallScale;

        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = ContentMeshes.Ball(skin.Pattern);
        renderer.SharedMaterial = new Material("Ball", ShaderKind.Lit, Color.White);

        // The shadow itself is never drawn; the splash marks are, in its colour. Copies of it are the marks only
        // when there is no mark template, and then it recycles them (which keeps the ball's tree from being reused).
        var shadow = root.CreateChild("Shadow");
        Splash(shadow, recycles: splashMark is null);

        var burst = root.CreateChild("Burst").AddComponent<ParticleSystem>();
        burst.BurstCount = 12;
        burst.MinSpeed = 2.2f;
        burst.MaxSpeed = 4.5f;
        burst.Spread = 75f;
        burst.StartSize = 0.13f;
        burst.EndSize = 0f;
        burst.MinLifetime = 0.3f;
        burst.MaxLifetime = 0.55f;
        burst.Gravity = new Vector3(0, -14f, 0);
        burst.SharedMaterial = new Material("Burst", ShaderKind.Unlit, Color.White);

        var shatter = root.CreateChild("Shatter").AddComponent<ParticleSystem>();
        shatter.BurstCount = 30;
        shatter.MinSpeed = 3f;
        shatter.MaxSpeed = 7.5f;
        shatter.Spread = 180f;
        shatter.ShapeRadius = 0.25f;
        shatter.StartSize = 0.2f;
        shatter.EndSize = 0.04f;
        shatter.MinLifetime = 0.6f;
        shatter.MaxLifetime = 1.1f;
        shatter.Gravity = new Vector3(0, -16f, 0);
        shatter.SharedMaterial = new Material("Shatter", ShaderKind.Lit, Color.White);

        var powerBurst = root.CreateChild("PowerBurst").AddComponent<ParticleSystem>();
        powerBurst.BurstCount = 20;
        powerBurst.MinSpeed = 3.5f;
        powerBurst.MaxSpeed = 5.5f;
        powerBurst.Direction = Vector3.UnitY;
        powerBurst.Spread = 100f;
        powerBurst.ShapeRadius = 0.3f;
        powerBurst.StartSize = 0.22f;
        powerBurst.EndSize = 0f;
        powerBurst.MinLifetime = 0.2f;
        powerBurst.MaxLifetime = 0.4f;
        powerBurst.Gravity = Vector3.Zero;
        powerBurst.Drag = 4f;
        powerBurst.FadeOut = true;
        powerBurst.Shape = ParticleShape.Quad;
        powerBurst.SharedMaterial = new Material("PowerBurst", ShaderKind.Transparent, new Color(1f, 0.62f, 0.2f, 0.95f));

        var power = root.CreateChild("PowerTrail");
        var fire = power.AddComponent<ParticleSystem>();
        fire.Looping = true;
        fire.PlayOnEnable = true;
        fire.EmissionRate = 70f;
        fire.BurstCount = 0;
        fire.Direction = Vector3.UnitY;
        fire.Spread = 25f;
        fire.MinSpeed = 1.5f;
        fire.MaxSpeed = 3.5f;
        fire.StartSize = 0.32f;
        fire.EndSize = 0f;
        fire.MinLifetime = 0.25f;
        fire.MaxLifetime = 0.45f;
        fire.Gravity = Vector3.Zero;
        fire.FadeOut = true;
        fire.ShapeRadius = 0.2f;
        fire.Shape = ParticleShape.Quad;
        fire.SharedMaterial = new Material("PowerTrail", ShaderKind.Transparent, Color.White);
        var powerRibbon = power.AddComponent<TrailRenderer>();
        powerRibbon.Time = 0.3f;
        powerRibbon.Width = 0.62f;
        powerRibbon.SharedMaterial = new Material("PowerRibbon", ShaderKind.Transparent, new Color(1, 0.55f, 0.2f, 0.9f));
        power.SetActive(false);

        var trail = root.CreateChild("Trail").AddComponent<TrailRenderer>();
        trail.Time = 0.22f;
        trail.Width = 0.34f;
        trail.EndWidth = 0f;
        trail.SharedMaterial = new Material("Trail", ShaderKind.Transparent, Color.White);

        var ball = root.AddComponent<Ball>();
        ball.bouncyness = Tuning.Bounce;
        ball.minVelocity = Tuning.FallCap;
        ball.shadowDuration = 2;
        ball.ballShadow = shadow;
        ball.splashMark = splashMark;
        ball.ballEffect = burst;
        ball.shatter = shatter;
        ball.powerBurst = powerBurst;
        ball.trailFX = power;
        ball.trailRenderer = trail;
        return root;
    }

    /// <summary>The splash a landing leaves, as a template of its own.</summary>
    public static GameObject SplashMark()
    {
        var mark = GameObject.CreateTemplate("Shadow");
        Splash(mark, recycles: true);
        return mark;
    }

    private static void Splash(GameObject go, bool recycles)
    {
        // A mark is made on every landing; the memory of those gone makes the next.
        go.RecyclesCopies = recycles;
        go.Transform.LocalRotation = Quaternion.Identity;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Shape = DecalShape.Splash;
        sprite.Size = new Vector2(1.15f, 1.15f);
        sprite.Enabled = false;
    }
}
