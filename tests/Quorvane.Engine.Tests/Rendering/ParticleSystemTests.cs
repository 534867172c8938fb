/*
 * Checks the life of a ParticleSystem: Play starts it, world ticks move and age its particles, and
 * it stops when they are gone. AddBurst builds the common setup, and single tests override it for
 * streams, enabling or material colour. Time advances only through world.Tick in steps of 1/60
 * second, so lifetimes translate into frame counts. Random values come from the seed, which makes
 * bursts comparable between systems.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Twenty particles living 0.3 to 0.5 seconds: none can die before frame 18, and all are gone
    /// soon after frame 30. The frame counts in the tests rest on these numbers.
    /// </summary>
    private static ParticleSystem AddBurst(World world, int seed = 3)
    {
        var go = world.CreateObject("Burst");
        go.Transform.Position = new Vector3(0, 2, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Seed = seed;
        ps.BurstCount = 20;
        ps.MinLifetime = 0.3f;
        ps.MaxLifetime = 0.5f;
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_falls_shrinks_and_runs_out_with_its_lifetime()
    {
        var world = RenderFixture.NewWorld();
        var ps = AddBurst(world);
        world.Tick(RenderFixture.Frame);

        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(20, ps.AliveCount);
        // Read before any further tick, so the particles are still where the emission shape put
        // them, around the object at height 2.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(0, 2, 0)) <= ps.ShapeRadius + 1e-5f));

        var start = ps.Particles.ToArray();
        // Twelve frames are 0.2 seconds, short of the minimum lifetime of 0.3.
        for (var i = 0; i < 12; i++)
        {
            world.Tick(RenderFixture.Frame);
        }

        // None has died yet, so the pool is still in emission order.
        Assert.Equal(20, ps.AliveCount);
        var now = ps.Particles.ToArray();
        for (var i = 0; i < now.Length; i++)
        {
            // Even the longest life of 0.5 seconds is 40 % over, so each particle must have shrunk
            // clearly.
            Assert.InRange(now[i].Size, 0f, ps.StartSize * 0.65f);
            // Gravity alone changes the velocity: 9.81 * 0.2 takes about 1.96 off y, and x stays
            // as it was.
            Assert.Equal(start[i].Velocity.Y - 9.81f * 0.2f, now[i].Velocity.Y, 1e-3f);
            Assert.Equal(start[i].Velocity.X, now[i].Velocity.X, 1e-4f);
        }

        // Brings the total to 32 frames, about 0.53 seconds, past the longest lifetime.
        for (var i = 0; i < 20; i++)
        {
            world.Tick(RenderFixture.Frame);
        }

        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_system_made_after_a_reload_starts_empty_whatever_buffer_it_takes_over()
    {
        var world = RenderFixture.NewWorld();
        ParticleSystem? ps = null;
        // The scene builder assigns the captured variable, so after each load ps refers to the
        // newly made system.
        world.Scenes.Add("level", w => ps = AddBurst(w));
        world.LoadSceneNow(0);
        world.Tick(RenderFixture.Frame);
        ps!.Play();
        // Copied out before the reload, because the buffer may pass to the next system and be
        // overwritten.
        var burst = ps.Particles.ToArray();
        Assert.Equal(20, ps.AliveCount);

        world.LoadSceneNow(0);
        world.Tick(RenderFixture.Frame);

        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsPlaying);
        ps.Play();
        Assert.Equal(20, ps.AliveCount);
        // Same seed, so the new system must repeat the first burst; random state left by the old
        // one would show here.
        Assert.Equal(burst.Select(p => p.Velocity), ps.Particles.ToArray().Select(p => p.Velocity));
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst()
    {
        var world = RenderFixture.NewWorld();
        var a = AddBurst(world, seed: 11);
        var b = AddBurst(world, seed: 11);
        var c = AddBurst(world, seed: 12);

        a.Play();
        b.Play();
        c.Play();
        world.Tick(RenderFixture.Frame);

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());
    }

    [Fact]
    public void A_stream_emits_at_its_rate_for_its_duration_and_never_past_the_pool()
    {
        var world = RenderFixture.NewWorld();
        var ps = AddBurst(world);
        ps.BurstCount = 0;
        ps.EmissionRate = 60;
        ps.Duration = 0.5f;
        // Ten seconds outlast the one second simulated, so the alive count equals the number
        // emitted.
        ps.MinLifetime = ps.MaxLifetime = 10f;
        ps.Play();

        for (var i = 0; i < 60; i++)
        {
            world.Tick(RenderFixture.Frame);
        }

        Assert.False(ps.IsEmitting);
        // 60 per second for 0.5 seconds is 30; one either way allows for rounding at the edges of
        // the duration.
        Assert.InRange(ps.AliveCount, 29, 31);

        ps.Emit(1000);
        // The request exceeds the free slots: the pool fills up and the rest is dropped without an
        // error.
        Assert.Equal(ParticleSystem.Capacity, ps.AliveCount);
    }

    [Fact]
    public void Switching_the_object_off_clears_the_particles_and_play_on_enable_starts_again()
    {
        var world = RenderFixture.NewWorld();
        var ps = AddBurst(world);
        ps.PlayOnEnable = true;
        ps.Play();

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.AliveCount);

        ps.GameObject.SetActive(true);
        // No call to Play and no tick in between: enabling the object emits the burst at once.
        Assert.Equal(20, ps.AliveCount);
    }

    [Fact]
    public void The_material_colour_set_by_the_game_is_what_the_frame_draws_with()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 3f);
        var ps = AddBurst(world);
        var shared = new Material("Fx", ShaderKind.Lit, Color.White);
        ps.SharedMaterial = shared;

        // Reading Material gives the system its own copy, so the shared one stays white while the
        // queue carries the new colour.
        ps.Material.Color = new Color(1, 0.5f, 0);
        ps.Play();
        var queue = new RenderQueue();
        queue.Build(world);

        Assert.Equal(Color.White, shared.Color);
        Assert.Same(ps, Assert.Single(queue.ParticleSystems));
        Assert.Equal(new Color(1, 0.5f, 0), queue.ParticleSystems[0].Material.Color);
    }
}
