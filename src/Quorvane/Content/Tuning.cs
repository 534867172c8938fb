using System.Numerics;

namespace Quorvane.Content;

/// <summary>Every number a designer tunes, in one place.</summary>
public static class Tuning
{
    // The tower.
    public const float RingSpacing = 3f;
    public const float RingInnerRadius = 0.72f;
    public const float RingOuterRadius = 2.9f;
    public const float RingThickness = 0.42f;
    public const float RingBevel = 0.07f;
    public const float PoleRadius = 0.4f; // at scale 1; the tower scales the pole by 1.75 across

    /// <summary>Degrees per full screen width of drag: one drag across the screen is one full turn.</summary>
    public const float DragSpeed = 360f;

    // Broken rings.
    public static readonly Vector3 BreakForce = new(6f, 2f, 0);
    public static readonly Vector3 BreakTorque = new(0, 2.5f, 6f);

    // The ball.
    public const float Gravity = 30f;

    /// <summary>Up speed of every bounce: v²/2g ≈ 2, two thirds of the ring spacing.</summary>
    public const float Bounce = 11f;

    /// <summary>Fall cap and power threshold: reached after falling about three rings without landing.</summary>
    public const float FallCap = 24.5f;

    public const float BallRadius = 0.5f; // mesh units; the template's scale sets the size
    public const float BallScale = 0.5f;
    public static readonly Vector3 BallStart = new(0, 1.6f, 1.95f);

    // The camera.
    public const float CameraDistance = 13f;
    public const float CameraOffsetY = 5.2f;
    public const float CameraPitch = -28f;
    public const float CameraFieldOfView = 52f;
    public const float CameraDamping = 0.2f;
}
