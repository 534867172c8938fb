using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// Bursts and streams of small particles, simulated in world space by the engine each frame in game time from a
/// fixed pool (nothing is allocated while it runs); the backend only draws them. The colour is the material's:
/// <c>system.Material.Color = ballColor</c>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const int Capacity = 256;

    // Made when the system is first enabled (a level load), not with every copy: templates and the shop's idle
    // balls never need one. Not copied: every copy gets its own.
    [NotCopied]
    private Particle[] _pool = Array.Empty<Particle>();

    [NotCopied]
    private int _alive;

    [NotCopied]
    private uint _random;

    [NotCopied]
    private bool _emitting;

    [NotCopied]
    private float _emitClock;

    [NotCopied]
    private float _emitCarry;

    [NotCopied]
    private bool _ownMaterial;

    private Material? _material;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 14;

    /// <summary>Particles per second while playing; 0 makes <see cref="Play"/> a single burst.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds the stream runs after <see cref="Play"/>, unless <see cref="Looping"/>.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The stream runs until <see cref="Stop"/>.</summary>
    public bool Looping { get; set; }

    public bool PlayOnEnable { get; set; }

    public float MinLifetime { get; set; } = 0.45f;

    public float MaxLifetime { get; set; } = 0.8f;

    public float MinSpeed { get; set; } = 2f;

    public float MaxSpeed { get; set; } = 4.5f;

    /// <summary>The middle of the cone the particles leave in (world space).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of that cone in degrees; 180 sends them every way.</summary>
    public float Spread { get; set; } = 70f;

    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Share of the speed lost per second.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.16f;

    /// <summary>Size at the end of a particle's life.</summary>
    public float EndSize { get; set; }

    /// <summary>Fades to transparent over the life (drawn blended then).</summary>
    public bool FadeOut { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cube;

    /// <summary>Seed of this system's own random source; 0 derives one from the object, so runs repeat.</summary>
    public int Seed { get; set; }

    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownMaterial = false;
        }
    }

    /// <summary>This system's own copy of its material, made on first use (a new lit material when there is none).</summary>
    public Material Material
    {
        get => Material.OwnCopy(ref _material, ref _ownMaterial, GameObject?.Name ?? "Particles", ShaderKind.Lit);
        set => SharedMaterial = value;
    }

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsPlaying => _emitting || _alive > 0;

    public bool IsEmitting => _emitting;

    public int AliveCount => _alive;

    /// <summary>The live particles, valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _alive);

    /// <summary>A burst of <see cref="BurstCount"/> now, and the stream when <see cref="EmissionRate"/> is set.</summary>
    public void Play()
    {
        Emit(BurstCount);
        if (EmissionRate > 0)
        {
            _emitting = true;
            _emitClock = 0;
            _emitCarry = 0;
        }
    }

    /// <summary>Ends the stream; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles at the object's position; past the pool's capacity the rest are dropped.</summary>
    public void Emit(int count)
    {
        if (_random == 0)
        {
            _random = SeedFor();
        }

        EnsurePool();

        // From where the object is drawn, so a stream stays on a ball drawn between physics steps.
        var origin = Transform.DrawnPosition;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        BasisOf(dir, out var side, out var other);
        var cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad);
        for (var i = 0; i < count && _alive < Capacity; i++)
        {
            // Uniform over the spherical cap around the direction.
            var cos = 1 - Next() * (1 - cosSpread);
            var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
            var phi = Next() * MathF.Tau;
            var v = dir * cos + (side * MathF.Cos(phi) + other * MathF.Sin(phi)) * sin;
            var offset = RandomInBall() * ShapeRadius;
            ref var p = ref _pool[_alive++];
            p.Position = origin + offset;
            p.Velocity = v * Lerp(MinSpeed, MaxSpeed, Next());
            p.Age = 0;
            p.Lifetime = MathF.Max(1e-3f, Lerp(MinLifetime, MaxLifetime, Next()));
            p.Size = StartSize;
            p.Alpha = 1;
            p.SpinAxis = Vector3.Normalize(RandomInBall() + new Vector3(0, 0, 1e-3f));
            p.SpinAngle = Next() * MathF.Tau;
            p.SpinSpeed = Lerp(-8f, 8f, Next());
            p.Tint = Lerp(0.85f, 1.15f, Next());
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds; the world calls it each frame through Update.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        if (_emitting)
        {
            _emitClock += dt;
            _emitCarry += EmissionRate * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
            if (!Looping && _emitClock >= Duration)
            {
                _emitting = false;
            }
        }

        var gravity = Gravity * dt;
        var keep = MathF.Max(0, 1 - Drag * dt);
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Keep the pool packed: the last live particle takes this place and is looked at next.
                _pool[i] = _pool[--_alive];
                i--;
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.SpinAngle += p.SpinSpeed * dt;
            var t = p.Age / p.Lifetime;
            p.Size = Lerp(StartSize, EndSize, t);
            p.Alpha = FadeOut ? 1 - t : 1;
        }
    }

    private void EnsurePool()
    {
        if (_pool.Length == 0)
        {
            _pool = GameObject.World is { } world && RenderRegistry.Of(world).SpareParticlePools.TryPop(out var spare) ? spare : new Particle[Capacity];
        }
    }

    protected override void OnEnable()
    {
        EnsurePool();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update() => Simulate(World.Time.DeltaTime);

    internal override void Attached(World world) => RenderRegistry.Of(world).ParticleSystems.Add(this);

    // Its particles went back to the spares when it was destroyed; the rest starts as a new copy's does.
    internal override bool ReusedInPlace => true;

    internal override void BeginNewLife()
    {
        base.BeginNewLife();
        _alive = 0;
        _random = 0;
        _emitting = false;
        _emitClock = 0f;
        _emitCarry = 0f;
        _ownMaterial = false;
    }

    internal override void Detached(World world)
    {
        var registry = RenderRegistry.Of(world);
        registry.ParticleSystems.Remove(this);

        // The next level's systems take these particles' room: a power mode first lit mid-level allocates nothing.
        if (_pool.Length == Capacity && registry.SpareParticlePools.Count < 64)
        {
            registry.SpareParticlePools.Push(_pool);
        }

        _pool = Array.Empty<Particle>();
        _alive = 0;
    }

    private uint SeedFor()
    {
        var s = (uint)(Seed != 0 ? Seed : (int)(GameObject.Id * 2654435761L));
        return s == 0 ? 0x9E3779B9u : s;
    }

    private float Next()
    {
        // xorshift32: small, fast and the same on every machine.
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomInBall()
    {
        for (var k = 0; k < 8; k++)
        {
            var v = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1);
            if (v.LengthSquared() <= 1)
            {
                return v;
            }
        }

        return Vector3.Zero;
    }

    private static void BasisOf(Vector3 n, out Vector3 a, out Vector3 b)
    {
        a = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        b = Vector3.Cross(n, a);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
