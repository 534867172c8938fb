/*
 * Checks what RenderQueue.Build collects for a frame: opaque and blended meshes, sprites and
 * particle-free ring scenes seen by the main camera. Most tests use rings of ten segments under a
 * MeshBatch, which draws as one merged mesh per material while its segments hold still, and as ten
 * separate pieces when they move or wait for their merge. Build is called once per simulated
 * frame, and both the merge limit and the count of still frames advance with those calls. Command
 * counts, vertex sums and the height in each world matrix show which path a ring took.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Tests.Rendering;

public sealed class RenderQueueTests
{
    /// <summary>
    /// Shared by all tests in the class, so a test must not write to their colours; a test that
    /// needs a change uses a material of its own.
    /// </summary>
    private static readonly Material Plain = new("Plain", ShaderKind.Lit, new Color(0.4f, 0.5f, 0.95f));
    private static readonly Material Hazard = new("Hazard", ShaderKind.Lit, new Color(0.9f, 0.12f, 0.18f));

    /// <summary>
    /// Counts opaque commands by the y translation in their world matrix. A merged ring carries its
    /// root's height, and so does a separate segment that has not moved up or down, so an intact
    /// ring gives 2 with both materials, or 10 while in pieces.
    /// </summary>
    private static int CommandsAt(RenderQueue queue, float y)
    {
        var n = 0;
        foreach (var c in queue.Opaque)
        {
            if (MathF.Abs(c.World.M42 - y) < 1e-3f)
            {
                n++;
            }
        }

        return n;
    }

    [Fact]
    public void A_whole_ring_draws_once_per_material_and_a_broken_one_segment_by_segment()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 2f);
        var segment = RenderFixture.Segment();
        var ring = RenderFixture.AddRing(world, 0f, segment, Plain, Hazard, 2, 3);
        var queue = new RenderQueue();

        queue.Build(world);
        Assert.Equal(2, queue.Opaque.Length);
        Assert.Contains(queue.Opaque.ToArray(), c => c.Material == Hazard);
        // Merging joins vertices without dropping or welding them, so the sum equals ten segments.
        Assert.Equal(10 * segment.VertexCount, queue.Opaque.ToArray().Sum(c => c.Mesh.VertexCount));

        // The tower turning moves the ring, not its segments against it: still merged.
        ring.Transform.Rotation = MathUtil.Yaw(40);
        queue.Build(world);
        Assert.Equal(2, queue.Opaque.Length);

        // Breaking: one segment flies off. Every segment draws on its own, at its own place.
        var flying = ring.Transform.GetChild(4);
        // A change of one segment's local place breaks the whole batch, unlike the turn of the
        // root above.
        flying.LocalPosition += new Vector3(0.5f, 0.2f, 0);
        queue.Build(world);
        Assert.Equal(10, queue.Opaque.Length);
        Assert.False(ring.GetComponent<MeshBatch>()!.IsMerged);
        // The loose piece uses the shared segment mesh, not a merged one, and sits 0.2 above the
        // ring's root at 0.
        Assert.Contains(queue.Opaque.ToArray(), c => c.Mesh == segment && MathF.Abs(c.World.M42 - 0.2f) < 1e-4f);
    }

    /// <summary>
    /// Compares element by element with a small tolerance, since the merged and the reference
    /// geometry are both results of float transforms.
    /// </summary>
    private static void AssertNear(ReadOnlySpan<Vector3> expected, ReadOnlySpan<Vector3> actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"at {i}: {actual[i]}, expected {expected[i]}");
        }
    }

    [Fact]
    public void Rings_merged_after_others_broke_draw_their_own_geometry()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 2f);
        var segment = RenderFixture.Segment();
        var queue = new RenderQueue();
        var first = RenderFixture.AddRing(world, 0f, segment, Plain, Hazard, 0);
        queue.Build(world);
        // Keeps the merged meshes reachable after their ring is gone, so they can be released a
        // second time.
        var broken = queue.Opaque.ToArray().Select(c => c.Mesh).ToArray();
        // Destroying the ring releases its merged meshes, and their arrays become available to
        // later merges.
        world.DestroyImmediate(first);

        // Released again by a second path: its arrays must still go to one new owner only.
        Array.ForEach(broken, m => m.Release());
        Assert.All(broken, m => Assert.True(m.IsReleased));

        // Two rings of other layouts merge from what the first handed back; each must keep its own segments.
        var hazards = new Dictionary<float, int[]> { [0f] = [2, 3], [-3f] = [7] };
        foreach (var (y, red) in hazards)
        {
            RenderFixture.AddRing(world, y, segment, Plain, Hazard, red);
        }

        queue.Build(world);
        foreach (var (y, red) in hazards)
        {
            foreach (var material in new[] { Plain, Hazard })
            {
                // Builds the reference by hand: the segments of one material, in index order,
                // turned as AddRing turns them. The ring's height is left out because it belongs
                // to the command's world matrix, not to the vertices.
                var pieces = Enumerable.Range(0, 10)
                    .Where(i => Array.IndexOf(red, i) >= 0 == (material == Hazard))
                    .Select(i => (segment, Matrix4x4.CreateFromQuaternion(MathUtil.Yaw(i * 36))))
                    .ToList();
                var expected = MeshFactory.Combine(pieces).Single();
                // If two owners shared one array, the ring merged last would overwrite the other,
                // and this comparison would fail for it.
                var drawn = Assert.Single(queue.Opaque.ToArray(), c => c.Material == material && MathF.Abs(c.World.M42 - y) < 1e-3f).Mesh;
                AssertNear(expected.Vertices, drawn.Vertices);
                AssertNear(expected.Normals, drawn.Normals);
                Assert.Equal(expected.Indices.ToArray(), drawn.Indices.ToArray());
            }
        }
    }

    [Fact]
    public void A_ring_that_stays_still_after_a_change_is_merged_again_but_a_flying_one_never()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 2f);
        var ring = RenderFixture.AddRing(world, 0f, RenderFixture.Segment(), Plain, Hazard);
        var batch = ring.GetComponent<MeshBatch>()!;
        var queue = new RenderQueue();
        queue.Build(world);

        // A segment is recoloured by swapping its material, and then left alone.
        ring.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.SharedMaterial = Hazard;
        // One build sees the swapped material and breaks the batch; the remaining ones find it
        // unchanged until the threshold is reached.
        for (var i = 0; i < MeshBatch.RebuildAfterStableFrames + 1; i++)
        {
            queue.Build(world);
        }

        Assert.True(batch.IsMerged);
        // The first merge and the one after the swap. The ring began with one material, so two
        // commands prove that the new merge took in the change.
        Assert.Equal(2, batch.BuildCount);
        Assert.Equal(2, queue.Opaque.Length);

        // Segments that keep moving stay on their own.
        for (var i = 0; i < 3 * MeshBatch.RebuildAfterStableFrames; i++)
        {
            // Moving before every build restarts the wait each time, so even three times the
            // threshold brings no merge.
            ring.Transform.GetChild(1).LocalPosition += new Vector3(0, -0.05f, 0);
            queue.Build(world);
        }

        Assert.False(batch.IsMerged);
        Assert.Equal(2, batch.BuildCount);
        Assert.Equal(10, queue.Opaque.Length);
    }

    [Fact]
    public void Hidden_segments_and_inactive_rings_are_not_drawn()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 2f);
        var segment = RenderFixture.Segment();
        var ring = RenderFixture.AddRing(world, 0f, segment, Plain, Hazard);
        var other = RenderFixture.AddRing(world, -2.5f, segment, Plain, Hazard);
        var queue = new RenderQueue();

        ring.Transform.GetChild(3).GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
        other.SetActive(false);
        // Enough builds for a merge to have happened; the vertex sum is the same for a merged ring
        // and for loose pieces.
        for (var i = 0; i <= MeshBatch.RebuildAfterStableFrames; i++)
        {
            queue.Build(world);
        }

        // Nine of ten segments remain from the first ring, and the inactive ring adds nothing.
        Assert.Equal(9 * segment.VertexCount, queue.Opaque.ToArray().Sum(c => c.Mesh.VertexCount));
        Assert.Equal(0, CommandsAt(queue, -2.5f));
    }

    [Fact]
    public void Only_rings_near_the_camera_are_drawn()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 4f, fov: 50f);
        var segment = RenderFixture.Segment();
        // Fifty rings, 3 units apart, reach down to -147, far below the view; ring 40 is the one
        // at -120.
        for (var i = 0; i < 50; i++)
        {
            RenderFixture.AddRing(world, -3f * i, segment, Plain, Hazard, i % 10);
        }

        var queue = new RenderQueue();
        queue.Build(world);

        Assert.True(CommandsAt(queue, 0f) > 0);
        Assert.Equal(0, CommandsAt(queue, -120f));
        // A ring in view costs two commands when merged but ten while it waits, so the range has
        // to be wide.
        Assert.InRange(queue.Opaque.Length, 4, 40);
        Assert.True(queue.CulledCount > 30);
    }

    [Fact]
    public void A_tall_tower_merges_only_the_rings_in_view_and_the_rest_when_they_come_into_view()
    {
        var world = RenderFixture.NewWorld();
        var camera = RenderFixture.AddCamera(world, y: 4f, fov: 50f);
        var segment = RenderFixture.Segment();
        var batches = new List<MeshBatch>();
        for (var i = 0; i < 60; i++)
        {
            batches.Add(RenderFixture.AddRing(world, -3f * i, segment, Plain, Hazard, i % 10).GetComponent<MeshBatch>()!);
        }

        var queue = new RenderQueue();
        for (var i = 0; i < 10; i++)
        {
            queue.Build(world);
        }

        var merged = batches.Count(b => b.BuildCount > 0);
        Assert.InRange(merged, 1, 20);
        // Merging costs work and memory, so a ring that has never been in view must not have been
        // merged at all.
        Assert.Equal(0, batches[^1].BuildCount);
        Assert.Equal(0, CommandsAt(queue, -3f * 59));

        // The camera goes down the tower: the bottom rings are merged and drawn, each once per material.
        camera.Transform.Position = new Vector3(0, -3f * 59 + 4f, 12);
        camera.LookAt(new Vector3(0, -3f * 59 + 1f, 0));
        for (var i = 0; i < 10; i++)
        {
            queue.Build(world);
        }

        // Exactly one merge over ten builds: a ring that stays in view and holds still is not
        // built again.
        Assert.Equal(1, batches[^1].BuildCount);
        Assert.Equal(2, CommandsAt(queue, -3f * 59));
        Assert.True(batches[^1].IsMerged);
    }

    [Fact]
    public void Rings_waiting_for_their_merge_draw_piece_by_piece_so_the_first_frame_shows_everything()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 0f, fov: 90f);
        var segment = RenderFixture.Segment();
        // Three rings more than one frame may merge, so the first build has to mix both ways of
        // drawing.
        const int Rings = RenderQueue.MergesPerFrame + 3;
        for (var i = 0; i < Rings; i++)
        {
            RenderFixture.AddRing(world, -0.5f * i, segment, Plain, Hazard, 2);
        }

        var queue = new RenderQueue();
        queue.Build(world);

        // Every segment of every ring is on screen either way: merged ones as two meshes, the waiting ones as ten.
        Assert.Equal(Rings * 10 * segment.VertexCount, queue.Opaque.ToArray().Sum(c => c.Mesh.VertexCount));
        // Two commands for each merged ring and ten for each of the three that wait.
        Assert.Equal(RenderQueue.MergesPerFrame * 2 + 3 * 10, queue.Opaque.Length);

        // The rest merge a few a frame, and every frame on the way still shows every segment.
        for (var i = 0; i < 3; i += RenderQueue.MergesPerFrame)
        {
            queue.Build(world);
            Assert.Equal(Rings * 10 * segment.VertexCount, queue.Opaque.ToArray().Sum(c => c.Mesh.VertexCount));
        }

        Assert.Equal(Rings * 2, queue.Opaque.Length);
    }

    [Fact]
    public void A_broken_ring_out_of_view_still_draws_a_piece_that_flies_into_view()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 4f, fov: 50f);
        var segment = RenderFixture.Segment();
        var ring = RenderFixture.AddRing(world, 0f, segment, Plain, Hazard);
        var queue = new RenderQueue();
        queue.Build(world);

        // The ring breaks in view, then its root drops out of view while one piece rises back into it.
        var piece = ring.Transform.GetChild(0);
        // The small move breaks the batch while the ring is still in view, so the next build
        // already treats it as loose pieces.
        piece.LocalPosition += new Vector3(0, 0.5f, 0);
        queue.Build(world);
        ring.Transform.Position = new Vector3(0, -200f, 0);
        // Local 200 under a root at -200 puts the piece at world height 0, back in front of the
        // camera.
        piece.LocalPosition = new Vector3(0, 200f, 0);
        queue.Build(world);

        Assert.False(ring.GetComponent<MeshBatch>()!.IsMerged);
        // Culling a broken ring by its root would lose this piece. The other nine stay near -200
        // and must not be drawn.
        Assert.Equal(1, CommandsAt(queue, 0f));
    }

    [Fact]
    public void Sprites_on_segments_come_far_to_near_and_skip_the_invisible()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 3f);
        var ring = RenderFixture.AddRing(world, 0f, RenderFixture.Segment(), Plain, Hazard);
        // Sets the world position, although the mark is a child of a segment, so z alone decides
        // the distance to the camera at z = 12.
        SpriteRenderer Mark(float z, float alpha)
        {
            var go = ring.Transform.GetChild(0).GameObject.CreateChild("mark");
            go.Transform.Position = new Vector3(0, 0.2f, z);
            var s = go.AddComponent<SpriteRenderer>();
            s.Color = new Color(1, 0.5f, 0, alpha);
            s.Size = new Vector2(0.6f, 0.6f);
            return s;
        }

        // Added near first, the reverse of the expected order, so passing needs a real sort.
        // Blending needs the far sprite drawn before the near one.
        var near = Mark(2.5f, 1);
        var far = Mark(-2.5f, 1);
        // Fully transparent, so it must take no place in the list.
        Mark(1f, 0);
        var queue = new RenderQueue();
        queue.Build(world);

        Assert.Equal(2, queue.Sprites.Length);
        Assert.Same(far, queue.Sprites[0].Sprite);
        Assert.Same(near, queue.Sprites[1].Sprite);
        // The first matrix row is the sprite's x axis, and its length is the width. The camera's
        // tilt may turn the row but must not change its length.
        Assert.Equal(0.6f, new Vector3(queue.Sprites[1].World.M11, queue.Sprites[1].World.M12, queue.Sprites[1].World.M13).Length(), 1e-4f);

        // Alpha is read again on each build, so fading out removes the sprite from the next frame.
        near.Alpha = 0;
        queue.Build(world);
        Assert.Same(far, Assert.Single(queue.Sprites.ToArray()).Sprite);
    }

    [Fact]
    public void A_fading_material_moves_its_mesh_to_the_blended_pass()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 2f);
        var r = world.CreateObject("ball").AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Sphere(0.4f);
        r.SharedMaterial = new Material("Ball", ShaderKind.Lit, Color.White);
        var queue = new RenderQueue();

        queue.Build(world);
        Assert.Equal(1, queue.Opaque.Length);

        // Changes the ball's own copy, and the next build must read the alpha from there. Blended
        // meshes need a pass of their own, after the opaque ones.
        r.Material.Color = Color.White.WithAlpha(0.5f);
        queue.Build(world);
        Assert.Equal(0, queue.Opaque.Length);
        Assert.Equal(1, queue.Transparent.Length);
    }

    [Fact]
    public void Copies_of_a_ring_template_merge_on_their_own_and_leave_the_frame_when_destroyed()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddCamera(world, y: 2f);
        var segment = RenderFixture.Segment();
        // Built like the ring from AddRing, but as a template: it is not itself part of the world,
        // and only its copies are drawn.
        var template = GameObject.CreateTemplate("Ring");
        template.AddComponent<MeshBatch>();
        for (var i = 0; i < 10; i++)
        {
            var seg = template.CreateChild($"Segment {i}");
            seg.Transform.LocalRotation = MathUtil.Yaw(i * 36);
            var r = seg.AddComponent<MeshRenderer>();
            r.Mesh = segment;
            r.SharedMaterial = i == 5 ? Hazard : Plain;
        }

        var upper = world.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var lower = world.Instantiate(template, new Vector3(0, -2.5f, 0), Quaternion.Identity);
        var queue = new RenderQueue();
        queue.Build(world);

        // Two commands each after a single build: the copies have separate batches, each with its
        // own merged meshes at its own height.
        Assert.Equal(2, CommandsAt(queue, 0f));
        Assert.Equal(2, CommandsAt(queue, -2.5f));

        world.Destroy(lower);
        // Destroy, unlike DestroyImmediate, is given a tick to take effect before the next build.
        world.Tick(RenderFixture.Frame);
        queue.Build(world);

        Assert.Equal(2, queue.Opaque.Length);
        Assert.Equal(0, CommandsAt(queue, -2.5f));
        // Releasing the lower ring's meshes must not touch those of the upper one, though both
        // came from one template.
        Assert.True(upper.GetComponent<MeshBatch>()!.IsMerged);
    }

    [Fact]
    public void Without_a_camera_nothing_is_queued()
    {
        var world = RenderFixture.NewWorld();
        RenderFixture.AddRing(world, 0f, RenderFixture.Segment(), Plain, Hazard);

        var queue = new RenderQueue();

        // Build reports through its result that there is no view to draw, and leaves the queue
        // empty even though a ring is there.
        Assert.False(queue.Build(world));
        Assert.Equal(0, queue.Opaque.Length);
    }
}
