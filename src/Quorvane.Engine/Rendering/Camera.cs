using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform. The camera looks along its local −z with local +y up, so an
/// unrotated camera at (0, y, 12) looks at the tower on the y axis; pitch it down with a negative rotation about x
/// (or <see cref="LookAt(Vector3)"/>). Screen points are canvas units (1080 × 1920, origin top left, y down);
/// viewport points run 0..1 with (0, 0) at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>Width over height of the picture; the portrait canvas unless set.</summary>
    public float Aspect { get; set; } = Letterbox.CanvasWidth / Letterbox.CanvasHeight;

    /// <summary>Fills the canvas when the world has no sky, and colours the fog then.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public bool IsActive => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public Vector3 Forward => Vector3.Normalize(Transform.TransformDirection(-Vector3.UnitZ));

    public Vector3 Up => Vector3.Normalize(Transform.TransformDirection(Vector3.UnitY));

    /// <summary>World to camera space (row vectors); scale of the object is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rigid = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(rigid, out var view);
            return view;
        }
    }

    /// <summary>The view the frame is drawn from: <see cref="ViewMatrix"/> at the camera's drawn pose (see <see cref="Transform.DrawnLocalToWorld"/>).</summary>
    public Matrix4x4 DrawnViewMatrix
    {
        get
        {
            var rigid = Matrix4x4.CreateFromQuaternion(Transform.DrawnRotation) * Matrix4x4.CreateTranslation(Transform.DrawnPosition);
            Matrix4x4.Invert(rigid, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (row vectors), right handed, clip depth −w..w as OpenGL takes it.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
            float n = Near, r = Far;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (r + n) / (n - r), -1,
                0, 0, 2 * r * n / (n - r), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>The main camera: the first active one tagged <see cref="MainCameraTag"/>, else the first active one.</summary>
    public static Camera? GetMain(World world)
    {
        var cameras = RenderRegistry.Of(world).Cameras.Items;
        Camera? fallback = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActive)
            {
                continue;
            }

            if (c.CompareTag(MainCameraTag))
            {
                return c;
            }

            fallback ??= c;
        }

        return fallback;
    }

    /// <summary>Canvas units (y down) to viewport 0..1 (y up).</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen) =>
        new(screen.X / Letterbox.CanvasWidth, 1f - screen.Y / Letterbox.CanvasHeight);

    public Vector2 ViewportToScreenPoint(Vector2 viewport) =>
        new(viewport.X * Letterbox.CanvasWidth, (1f - viewport.Y) * Letterbox.CanvasHeight);

    /// <summary>x, y in viewport 0..1 and z the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, clip.W);
    }

    /// <summary>x, y in canvas units and z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = ViewportToScreenPoint(new Vector2(v.X, v.Y));
        return new Vector3(s, v.Z);
    }

    /// <summary>The ray from the camera through a canvas point.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(screen);
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var local = new Vector3((v.X * 2 - 1) * tan * Aspect, (v.Y * 2 - 1) * tan, -1);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up) => Transform.Rotation = LookRotation(target - Transform.Position, up);

    /// <summary>The rotation that turns local −z toward <paramref name="forward"/> with local +y as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var z = -Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal override void Attached(World world) => RenderRegistry.Of(world).Cameras.Add(this);

    internal override void Detached(World world) => RenderRegistry.Of(world).Cameras.Remove(this);
}
