using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>Every drawable thing of one world, kept as components join and leave, so a frame never searches the scene.</summary>
internal sealed class RenderRegistry
{
    // A level joins and a level end leaves these lists all at once: they start with room for a level's worth.
    private const int LeavingRoom = 1024;

    public readonly DeferredRemovalList<Camera> Cameras = new();
    public readonly DeferredRemovalList<MeshRenderer> MeshRenderers = new(LeavingRoom);
    public readonly DeferredRemovalList<SpriteRenderer> Sprites = new(LeavingRoom);
    public readonly DeferredRemovalList<ParticleSystem> ParticleSystems = new();
    public readonly DeferredRemovalList<TrailRenderer> Trails = new();
    public readonly DeferredRemovalList<MeshBatch> Batches = new(LeavingRoom);
    public readonly RenderSettings Settings = new();

    /// <summary>Particle buffers of destroyed systems, for the next systems to fill.</summary>
    public readonly Stack<Particle[]> SpareParticlePools = new();

    // Held by the world itself: every renderer asks for it as it joins or leaves, ten thousand times in a tall level's load.
    public static RenderRegistry Of(World world) => world.RenderRegistry ??= new RenderRegistry();

    public void Add(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer m:
                MeshRenderers.Add(m);
                break;
            case SpriteRenderer s:
                Sprites.Add(s);
                break;
        }
    }

    public void Remove(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer m:
                MeshRenderers.Remove(m);
                break;
            case SpriteRenderer s:
                Sprites.Remove(s);
                break;
        }
    }
}
