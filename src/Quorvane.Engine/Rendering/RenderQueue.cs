using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// What one frame draws, seen from one camera: solid meshes, blended meshes far to near, sprites far to near,
/// particle systems and trails. Everything outside the camera's view volume is left out (by bounding sphere), and
/// a whole <see cref="MeshBatch"/> is one command per material. Everything is placed where the frame draws it
/// (<see cref="Transform.DrawnLocalToWorld"/>): objects moved by the fixed steps, the camera among them, sit between
/// their last two step poses. Reused frame after frame without allocating.
/// A batch whose box is out of view and whose members were in place when last checked is passed over without
/// looking at its members again: they are checked when the box comes back into view.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>Batches merged in one frame at most; a level's first frame would otherwise merge every ring in view.</summary>
    public const int MergesPerFrame = 2;

    /// <summary>Batches that gather their members in one frame at most; a new level's rings take a few frames.</summary>
    public const int GathersPerFrame = 16;

    private static int _stamp;

    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private DrawCommand[] _opaque = new DrawCommand[256];
    private DrawCommand[] _transparent = new DrawCommand[64];
    private SpriteCommand[] _sprites = new SpriteCommand[64];
    private int _opaqueCount;
    private int _transparentCount;
    private int _spriteCount;

    public Camera? Camera { get; private set; }

    public RenderSettings? Settings { get; private set; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    public Vector3 CameraForward { get; private set; }

    public ReadOnlySpan<DrawCommand> Opaque => _opaque.AsSpan(0, _opaqueCount);

    public ReadOnlySpan<DrawCommand> Transparent => _transparent.AsSpan(0, _transparentCount);

    public ReadOnlySpan<SpriteCommand> Sprites => _sprites.AsSpan(0, _spriteCount);

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>Meshes, batches and sprites left out by culling at the last build.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Fills the queue from the world's main camera; false (and empty) when there is none.</summary>
    public bool Build(World world)
    {
        var camera = Camera.GetMain(world);
        if (camera is null)
        {
            Clear();
            return false;
        }

        Build(world, camera);
        return true;
    }

    public void Build(World world, Camera camera)
    {
        Clear();
        var registry = RenderRegistry.Of(world);
        Camera = camera;
        Settings = registry.Settings;
        View = camera.DrawnViewMatrix;
        Projection = camera.ProjectionMatrix;
        CameraPosition = camera.Transform.DrawnPosition;
        CameraForward = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, camera.Transform.DrawnRotation));
        var frustum = Frustum.FromViewProjection(View * Projection);
        var stamp = ++_stamp;
        var culled = 0;

        var merges = 0;
        var gathers = 0;
        foreach (var batch in registry.Batches.Items)
        {
            if (batch.IsDestroyed || !batch.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            // Culled by the box first: a whole batch out of view costs no member check and no merging. Until a
            // batch has gathered its members, they are drawn (and culled) one by one.
            if (!batch.IsGathered)
            {
                if (gathers == GathersPerFrame)
                {
                    continue;
                }

                batch.EnsureGathered();
                gathers++;
            }

            var world4 = batch.Transform.DrawnLocalToWorld;
            var visible = Visible(frustum, batch.LocalBounds, world4, out var depth);
            if (!visible && batch.IsValid)
            {
                batch.CoveredStamp = stamp;
                culled++;
                continue;
            }

            if (!batch.Refresh())
            {
                continue;
            }

            if (!visible && !Visible(frustum, batch.LocalBounds, world4, out depth))
            {
                batch.CoveredStamp = stamp;
                culled++;
                continue;
            }

            if (!batch.HasMergedMeshes)
            {
                // A few merges a frame: the rest of a new level's rings draw piece by piece until their turn.
                if (merges == MergesPerFrame)
                {
                    continue;
                }

                batch.Merge();
                merges++;
                if (!Visible(frustum, batch.LocalBounds, world4, out depth))
                {
                    batch.CoveredStamp = stamp;
                    culled++;
                    continue;
                }
            }

            batch.CoveredStamp = stamp;
            foreach (var part in batch.Parts)
            {
                Add(new DrawCommand(part.Mesh, part.Material, world4, depth));
            }
        }

        foreach (var r in registry.MeshRenderers.Items)
        {
            if ((r.Batch is { } b && b.CoveredStamp == stamp) || r.Mesh is null || !r.IsVisible)
            {
                continue;
            }

            var world4 = r.Transform.DrawnLocalToWorld;
            if (!Visible(frustum, r.Mesh.Bounds, world4, out var depth))
            {
                culled++;
                continue;
            }

            foreach (var material in r.SharedMaterials)
            {
                Add(new DrawCommand(r.Mesh, material, world4, depth));
            }
        }

        foreach (var s in registry.Sprites.Items)
        {
            if (!s.IsVisible || s.Color.A <= 0.002f)
            {
                continue;
            }

            var world4 = Matrix4x4.CreateScale(s.Size.X, 1, s.Size.Y) * s.Transform.DrawnLocalToWorld;
            if (!Visible(frustum, new Bounds(Vector3.Zero, new Vector3(0.5f, 0, 0.5f)), world4, out var depth))
            {
                culled++;
                continue;
            }

            if (_spriteCount == _sprites.Length)
            {
                Array.Resize(ref _sprites, _sprites.Length * 2);
            }

            _sprites[_spriteCount++] = new SpriteCommand(s, world4, depth);
        }

        foreach (var p in registry.ParticleSystems.Items)
        {
            if (p.AliveCount > 0 && p.IsActiveAndEnabled)
            {
                _particles.Add(p);
            }
        }

        foreach (var t in registry.Trails.Items)
        {
            if (t.PointCount >= 2 && t.IsActiveAndEnabled)
            {
                _trails.Add(t);
            }
        }

        // Blended things are drawn far to near so nearer ones cover farther ones.
        SortFarToNear(_transparent, _transparentCount);
        SortFarToNear(_sprites, _spriteCount);
        CulledCount = culled;
    }

    public void Clear()
    {
        // Drop references so destroyed objects are not kept alive by the last frame's lists.
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        Array.Clear(_sprites, 0, _spriteCount);
        _opaqueCount = _transparentCount = _spriteCount = 0;
        _particles.Clear();
        _trails.Clear();
        Camera = null;
    }

    private void Add(in DrawCommand c)
    {
        if (c.Material.IsTransparent)
        {
            if (_transparentCount == _transparent.Length)
            {
                Array.Resize(ref _transparent, _transparent.Length * 2);
            }

            _transparent[_transparentCount++] = c;
        }
        else
        {
            if (_opaqueCount == _opaque.Length)
            {
                Array.Resize(ref _opaque, _opaque.Length * 2);
            }

            _opaque[_opaqueCount++] = c;
        }
    }

    private bool Visible(in Frustum frustum, Bounds local, in Matrix4x4 world, out float depth)
    {
        var centre = Vector3.Transform(local.Center, world);
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        depth = Vector3.Dot(centre - CameraPosition, CameraForward);
        return frustum.Intersects(centre, local.Radius * scale);
    }

    // Insertion sort: the lists are short and nearly in order from frame to frame, and Array.Sort with a comparer allocates.
    // Generic over the struct, so the depth is read without boxing.
    private static void SortFarToNear<T>(T[] items, int count)
        where T : struct, IDepthSorted
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }
}
