/*
 * Checks that RenderQueue draws bodies, and objects marked with InterpolatedMotion, between the
 * poses of their last two fixed steps, while Transform.Position keeps the simulated pose. Scene
 * supplies a world, a camera and a StepProbe; a test registers what it follows with Watch, calls
 * RunUntilStepped so that two step poses exist, then ticks one drawn frame at a time and builds
 * the queue. Between compares the drawn point with the pose the probe noted at the start of the
 * latest step and the pose now.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Rendering;

/// <summary>What the frame draws of things that move only in the 50 Hz fixed steps, at other drawn frame rates.</summary>
public sealed class DrawnMotionTests
{
    /// <summary>
    /// Single searches the queue's opaque list, so this must stay a material that is drawn there.
    /// </summary>
    private static readonly Material Lit = new("Lit", ShaderKind.Lit, Color.White);
    /// <summary>
    /// Single finds a draw by its mesh instance, so Ball marks the body and Box its child, one of
    /// each per scene.
    /// </summary>
    private static readonly Mesh Ball = MeshFactory.Sphere(0.3f);
    private static readonly Mesh Box = MeshFactory.Box(new Vector3(0.2f));
    private static readonly Vector3 ChildOffset = new(1.5f, 0, 0);

    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    public void A_falling_body_and_its_child_are_drawn_lower_on_every_frame_between_its_last_two_steps(int hz)
    {
        var (world, camera, probe) = Scene(hz);
        var body = FallingBody(world, new Vector3(0, 4, 0));
        probe.Watch(body.Transform);
        var queue = new RenderQueue();
        RunUntilStepped(world, probe, hz);

        // Starting values that let the first frame through: any height is below infinity, and
        // nothing equals NaN, so it isn't counted as still.
        var previousDrawn = float.PositiveInfinity;
        var previousSimulated = float.NaN;
        var framesStill = 0;
        for (var i = 0; i < hz; i++)
        {
            world.Tick(1f / hz);
            queue.Build(world, camera);
            var drawn = Single(queue, Ball).Translation;
            var simulated = body.Transform.Position;

            Assert.True(drawn.Y < previousDrawn, $"frame {i}: drawn at {drawn.Y}, the frame before at {previousDrawn}");
            Between(probe.Before(body.Transform), simulated, drawn);
            // The body doesn't turn, so the child is drawn at the plain offset from the drawn
            // body; at the offset from the simulated body it would shake against its parent.
            Near(drawn + ChildOffset, Single(queue, Box).Translation);
            framesStill += simulated.Y == previousSimulated ? 1 : 0;
            previousDrawn = drawn.Y;
            previousSimulated = simulated.Y;
        }

        // The judder this is about: some drawn frames run no step at all.
        Assert.True(framesStill >= hz - 51, $"the simulation stood still on only {framesStill} of {hz} frames");
    }

    [Fact]
    public void At_the_physics_rate_every_drawn_frame_shows_a_step_pose()
    {
        var (world, camera, probe) = Scene(50);
        var body = FallingBody(world, new Vector3(0, 4, 0));
        probe.Watch(body.Transform);
        var queue = new RenderQueue();
        RunUntilStepped(world, probe, 50);

        for (var i = 0; i < 50; i++)
        {
            // A frame as long as a step runs one step and leaves no time over, so the drawn pose
            // sits at the start of the span.
            world.Tick(Time.FixedDeltaTime);
            queue.Build(world, camera);

            // One step behind: the pose before the step this frame ran.
            Near(probe.Before(body.Transform), Single(queue, Ball).Translation);
            Assert.NotEqual(body.Transform.Position, Single(queue, Ball).Translation);
        }
    }

    [Fact]
    public void A_spinning_body_is_drawn_turned_between_its_last_two_step_rotations()
    {
        var (world, camera, probe) = Scene(144);
        var body = FallingBody(world, new Vector3(0, 4, 0));
        // With no gravity or velocity, only the yaw changes: 3 radians a second is about 3.4
        // degrees a step.
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = new Vector3(0, 3, 0);
        probe.Watch(body.Transform);
        var queue = new RenderQueue();
        RunUntilStepped(world, probe, 144);

        for (var i = 0; i < 144; i++)
        {
            world.Tick(1f / 144);
            queue.Build(world, camera);
            var drawnAngle = YawOf(Single(queue, Ball));
            var from = MathUtil.YawOf(probe.BeforeRotation(body.Transform));
            var to = MathUtil.YawOf(body.Transform.Rotation);
            // Wrapping keeps the difference small where the yaw passes 180: from 179 to -178 gives
            // 3, not -357.
            var span = Wrap(to - from);
            var along = Wrap(drawnAngle - from);
            Assert.InRange(along, -1e-3f, span + 1e-3f);
        }
    }

    [Fact]
    public void Trails_and_streams_on_a_falling_body_follow_its_drawn_pose()
    {
        var (world, camera, probe) = Scene(60);
        var body = FallingBody(world, new Vector3(0, 4, 0));
        probe.Watch(body.Transform);
        var trail = body.GameObject.CreateChild("Trail").AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.01f;
        var stream = body.GameObject.CreateChild("Stream").AddComponent<ParticleSystem>();
        stream.BurstCount = 0;
        // Ten particles per frame at 60 Hz, so each frame has new ones to look at.
        stream.EmissionRate = 600;
        stream.Looping = true;
        // With no speed, gravity or shape radius, a particle stays where it was born, so its
        // position tells where it was emitted.
        stream.MinSpeed = stream.MaxSpeed = 0;
        stream.Gravity = Vector3.Zero;
        stream.ShapeRadius = 0;
        stream.MinLifetime = stream.MaxLifetime = 0.1f;
        stream.Play();
        var queue = new RenderQueue();
        RunUntilStepped(world, probe, 60);

        for (var i = 0; i < 60; i++)
        {
            world.Tick(1f / 60);
            queue.Build(world, camera);
            var drawn = Single(queue, Ball).Translation;
            // Point 0 has to be the drawn position of this frame, not a point left by an earlier
            // one.
            Near(drawn, trail.GetPosition(0));

            // This frame's particles leave from where the body is drawn, not from where it is simulated.
            var born = stream.Particles.ToArray().Where(p => p.Age <= 1f / 60 + 1e-5f).ToList();
            // Assert.All passes on an empty list, so this has to come first.
            Assert.NotEmpty(born);
            Assert.All(born, p => Near(drawn, p.Position));
        }
    }

    public static TheoryData<string> Jumps => new() { "moved", "turned kinematic and moved", "created" };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_pose_written_outside_the_steps_is_drawn_at_once_never_between_the_old_place_and_the_new(string jump)
    {
        var (world, camera, probe) = Scene(144);
        var body = FallingBody(world, new Vector3(0, 0, 0));
        probe.Watch(body.Transform);
        var queue = new RenderQueue();
        RunUntilStepped(world, probe, 144);
        for (var i = 0; i < 5; i++)
        {
            world.Tick(1f / 144);
        }

        var old = body.Transform.Position;
        // Five units is far more than the body falls during the test, so a pose blended between
        // the two places stands out.
        var target = old + new Vector3(0, 5, 0);
        switch (jump)
        {
            case "moved":
                body.Transform.Position = target;
                break;
            case "turned kinematic and moved":
                body.IsKinematic = true;
                body.Transform.Position = target;
                break;
            case "created":
                // Single accepts one ball only, so the old body has to be gone before its
                // replacement is drawn. The new transform needs its own Watch, or Before would
                // throw for it.
                world.Destroy(body.GameObject);
                world.Tick(1f / 144);
                body = FallingBody(world, target);
                probe.Watch(body.Transform);
                break;
        }

        // Drawn right away, before any step has run since.
        queue.Build(world, camera);
        Near(target, Single(queue, Ball).Translation);
        Near(target + ChildOffset, Single(queue, Box).Translation);

        // A quarter of a second, about 12 steps: enough to see the first steps after the jump as
        // well as the frames before them.
        for (var i = 0; i < 36; i++)
        {
            world.Tick(1f / 144);
            queue.Build(world, camera);
            var drawn = Single(queue, Ball).Translation;
            // No step moves the kinematic body, so it must be drawn exactly at the target, without
            // a tolerance.
            if (body.IsKinematic)
            {
                Assert.Equal(target, drawn);
            }
            else
            {
                // From the new place on, and within the body's own steps: nothing of the five units in between.
                Assert.True(drawn.Y <= target.Y + 1e-5f && drawn.Y > old.Y + 4, $"frame {i}: drawn at {drawn.Y}");
                // After a move, the probe holds the old place until the next step, and drawing at
                // the target counts as the far end of the span. From that step on, both ends are
                // new poses.
                Between(probe.Before(body.Transform), body.Transform.Position, drawn);
            }

            Near(drawn + ChildOffset, Single(queue, Box).Translation);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_moved_in_fixed_update_is_drawn_between_steps_only_when_marked(bool marked)
    {
        var (world, camera, probe) = Scene(144);
        probe.Watch(camera.Transform);
        // Added after the probe was created, so the probe notes the camera's pose before each step
        // lowers it.
        camera.GameObject.AddComponent<Sinker>();
        if (marked)
        {
            camera.GameObject.AddComponent<InterpolatedMotion>();
        }

        var queue = new RenderQueue();
        RunUntilStepped(world, probe, 144);
        var previous = float.PositiveInfinity;
        for (var i = 0; i < 144; i++)
        {
            world.Tick(1f / 144);
            queue.Build(world, camera);
            // The inverse of a view matrix holds the eye's position, which shows that the matrix
            // and CameraPosition were built from the same pose.
            Matrix4x4.Invert(queue.View, out var eye);
            Near(eye.Translation, queue.CameraPosition);
            if (marked)
            {
                Assert.True(queue.CameraPosition.Y < previous, $"frame {i}: the view stood still at {previous}");
                Between(probe.Before(camera.Transform), camera.Transform.Position, queue.CameraPosition);
            }
            else
            {
                // Unmarked, the camera is used exactly as simulated, so the view stands still on
                // frames without a step.
                Assert.Equal(camera.Transform.Position, queue.CameraPosition);
                Assert.Equal(camera.ViewMatrix, queue.View);
            }

            previous = queue.CameraPosition.Y;
        }
    }

    [Fact]
    public void Game_code_keeps_reading_the_simulated_pose()
    {
        var (world, _, probe) = Scene(144);
        var body = FallingBody(world, new Vector3(0, 4, 0));
        probe.Watch(body.Transform);
        RunUntilStepped(world, probe, 144);
        world.Tick(1f / 144);

        // After the extra frame the drawn and simulated poses differ, so the checks below can tell
        // which one game code is given.
        Assert.NotEqual(body.Transform.Position, body.Transform.DrawnPosition);
        Assert.Equal(body.Transform.Position, body.Transform.LocalToWorld.Translation);
        var child = body.Transform.GetChild(0);
        Assert.Equal(body.Transform.Position + ChildOffset, child.Position);
    }

    /// <summary>A world that has run one frame at <paramref name="hz"/>, a camera and a probe.</summary>
    private static (World World, Camera Camera, StepProbe Probe) Scene(int hz)
    {
        var world = new World(new MemoryKeyValueStore(), new Log(), seed: 7);
        world.Tick(1f / hz);

        // The probe comes first, so its FixedUpdate sees every step before anything moves in it.
        var probe = world.CreateObject("Probe").AddComponent<StepProbe>();
        var camera = RenderFixture.AddCamera(world, y: 2f, fov: 100f);
        return (world, camera, probe);
    }

    /// <summary>A ballistic body with a ball mesh and a box child beside it, already falling.</summary>
    private static Rigidbody FallingBody(World world, Vector3 at)
    {
        var go = world.CreateObject("Body");
        go.Transform.Position = at;
        Show(go.AddComponent<MeshRenderer>(), Ball);
        var child = go.CreateChild("Beside");
        child.Transform.LocalPosition = ChildOffset;
        Show(child.AddComponent<MeshRenderer>(), Box);
        var body = go.AddComponent<Rigidbody>();
        // Already moving at its first step, so the drawn height can be expected to fall on each
        // frame.
        body.Velocity = new Vector3(0, -1, 0);
        return body;
    }

    private static void Show(MeshRenderer renderer, Mesh mesh)
    {
        renderer.Mesh = mesh;
        renderer.SharedMaterial = Lit;
    }

    /// <summary>
    /// Counts from the steps already run, since a frame may run none: at 144 Hz two steps take
    /// about six frames. Afterwards the body has both an earlier and a latest step pose.
    /// </summary>
    private static void RunUntilStepped(World world, StepProbe probe, int hz)
    {
        var steps = probe.Steps;
        while (probe.Steps < steps + 2)
        {
            world.Tick(1f / hz);
        }
    }

    /// <summary>
    /// Fails when the mesh is drawn more than once as well as when it is missing.
    /// </summary>
    private static Matrix4x4 Single(RenderQueue queue, Mesh mesh) => Assert.Single(queue.Opaque.ToArray(), c => c.Mesh == mesh).World;

    private static float YawOf(Matrix4x4 world)
    {
        Matrix4x4.Decompose(world, out _, out var rotation, out _);
        return MathUtil.YawOf(rotation);
    }

    /// <summary>
    /// Brings an angle into [-180, 180): 190 becomes 730, then 10, then -170. Adding 540 rather
    /// than 180 keeps the second remainder from going negative.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360) + 540) % 360 - 180;

    /// <summary>The drawn point lies on the segment between the two step poses.</summary>
    private static void Between(Vector3 from, Vector3 to, Vector3 drawn)
    {
        var span = to - from;
        // t is how far along the span the drawn point projects: 0 at from, 1 at to. Without
        // movement the division would be by zero, so t is 0 and the point must lie at from.
        var t = span.LengthSquared() < 1e-12f ? 0 : Vector3.Dot(drawn - from, span) / span.LengthSquared();
        Assert.InRange(t, -1e-3f, 1 + 1e-3f);
        // The range alone would accept a point off to the side; this check puts it on the line.
        Near(Vector3.Lerp(from, to, t), drawn);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    /// <summary>Notes where each watched object stood when the latest fixed step began.</summary>
    internal sealed class StepProbe : Behaviour
    {
        private readonly List<Transform> _watched = new();
        private readonly Dictionary<Transform, (Vector3, Quaternion)> _before = new();

        public int Steps { get; private set; }

        /// <summary>Until a step runs, the object stands where it is now.</summary>
        public void Watch(Transform t)
        {
            _watched.Add(t);
            _before[t] = (t.Position, t.Rotation);
        }

        /// <summary>
        /// Throws for a transform that was never passed to Watch.
        /// </summary>
        public Vector3 Before(Transform t) => _before[t].Item1;

        public Quaternion BeforeRotation(Transform t) => _before[t].Item2;

        /// <summary>
        /// Overwrites the poses at each step, so when one frame runs several, only the start of the
        /// last is kept, which is the pose drawing begins from.
        /// </summary>
        protected override void FixedUpdate()
        {
            Steps++;
            foreach (var t in _watched)
            {
                _before[t] = (t.Position, t.Rotation);
            }
        }
    }

    /// <summary>Lowers its object a little in every fixed step, as a follow camera does.</summary>
    internal sealed class Sinker : Behaviour
    {
        /// <summary>
        /// At 50 steps a second this is 2.5 units a second, enough to tell one drawn frame from the
        /// next.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += new Vector3(0, -0.05f, 0);
    }
}
