/*
 * Checks contact bookkeeping when a ball touches two solids at once: landing, resting, rolling
 * across and wedging into a notch. Drop builds the seam scenes and returns both solids in a fixed
 * order, and Touched and Untouched turn a row's flags into the solids expected to report. The
 * tests then compare the ball's log with the solids' own logs, so begins and ends have to agree on
 * both sides. Rolling and the notch build their own boxes, because they need a sideways start or
 * tilted faces.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>
/// A ball dropped on the shared edge of two solids side by side: two neighbouring ring segments, or two boxes. Both
/// tops are at y = 0.2; the ball starts over the seam, moved across it by an offset (toward the second solid when
/// positive). Within the contact skin of both it touches both; farther off it touches only the one under it.
/// </summary>
public sealed class SeamTests
{
    private const float R = 0.25f;

    /// <summary>
    /// The flags say whether the first and second solid are touched. A ball standing on one top at
    /// distance d from the far edge is √(R² + d²) − R away from that edge: about 0.00045 for 0.015,
    /// which still counts as contact, and about 0.005 for 0.05, which doesn't.
    /// </summary>
    public static TheoryData<string, float, bool, bool> Cases()
    {
        var data = new TheoryData<string, float, bool, bool>();
        foreach (var kind in new[] { "segments", "boxes" })
        {
            data.Add(kind, 0f, true, true);
            data.Add(kind, 0.004f, true, true); // the far edge is inside the stopping tolerance
            data.Add(kind, -0.004f, true, true);
            data.Add(kind, 0.015f, true, true); // the far edge is only within the skin
            data.Add(kind, -0.015f, true, true);
            data.Add(kind, 0.05f, false, true); // the far edge is beyond the skin
            data.Add(kind, -0.05f, true, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_landing_begins_with_each_touched_solid_in_the_same_step_and_ends_each_on_leaving(string kind, float offset, bool first, bool second)
    {
        var (scene, a, b, ball) = Drop(kind, offset);
        var expected = Touched(a, b, first, second);
        var arrivals = new List<Vector3>();
        // Subscribed before the first step, so the arrival speed of the very first begin is
        // caught.
        ball.Log.Entered = c => arrivals.Add(c.RelativeVelocity);

        // Stepping stops after the first step that has a begin, so a second solid reported a step
        // late would be absent from the list below.
        Assert.True(scene.StepUntil(() => ball.Log.Count("enter") > 0, 100), "no landing");

        var begins = ball.Log.Events.Where(e => e.Kind == "enter").ToList();
        // The order counts here: the solid created first has to come first.
        Assert.Equal(expected, begins.Select(e => e.Other));
        Assert.All(begins, e => Assert.Equal(begins[0].Frame, e.Frame));
        var centre = ball.Object.Transform.Position;
        foreach (var e in begins)
        {
            AssertOnSurfaceFacing(e.Other, e.Contact, centre);
            // Even the far edge gives a nearly upright normal: at offset 0.015 its Y is 0.25 /
            // 0.25045, about 0.998.
            Assert.True(e.Contact.Normal.Y > 0.99f, $"{e.Other.GameObject.Name}: not a landing, normal {e.Contact.Normal}");

            // The solid's own view: the same point, the opposite normal.
            var seen = Assert.Single(e.Other.GetComponent<ContactLog>()!.Events);
            Assert.Equal("enter", seen.Kind);
            Assert.Same(ball.Sphere, seen.Other);
            Assert.Equal(e.Contact.Point, seen.Contact.Point);
            Assert.Equal(-e.Contact.Normal, seen.Contact.Normal);
        }

        Assert.All(Untouched(a, b, first, second), c => Assert.Empty(c.GetComponent<ContactLog>()!.Events));

        // Each saw the speed the ball came down with, not what the other left of it.
        Assert.All(arrivals, r => Assert.Equal(arrivals[0], r));
        // Relative velocity is the solid's minus the ball's, so falling shows as positive Y. A
        // begin measured after the other contact had stopped the ball would show almost none.
        Assert.True(arrivals[0].Y > 3f, $"arrived at {arrivals[0]}");

        // Sent up as the game sends it: every contact ends, together, once.
        ball.Body.Velocity = new Vector3(0, 5, 0);
        Assert.True(scene.StepUntil(() => ball.Log.Count("exit") > 0, 10), "never left");
        // Leaves time for a late or repeated end to show up before the lists are compared.
        scene.Steps(20);

        var ends = ball.Log.Events.Where(e => e.Kind == "exit").ToList();
        Assert.Equal(expected, ends.Select(e => e.Other));
        // The upward velocity is set between steps, so the very next frame has to end the
        // contacts.
        Assert.All(ends, e => Assert.Equal(begins[0].Frame + 1, e.Frame));
        foreach (var c in expected)
        {
            Assert.Equal(["enter", "exit"], c.GetComponent<ContactLog>()!.Events.Select(e => e.Kind));
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ball_resting_across_a_seam_stays_still_and_in_contact_without_new_begins_or_ends(string kind, float offset, bool first, bool second)
    {
        var (scene, a, b, ball) = Drop(kind, offset);
        var expected = Touched(a, b, first, second);
        // Sixty steps cover the fall and the settling; the position taken after them is the
        // reference for the long wait.
        scene.Steps(60);
        var rest = ball.Object.Transform.Position;
        Assert.Equal(0.2f + R, rest.Y, 1e-4f);

        scene.Steps(300);

        // Exact equality over 300 steps, so even a tiny creep or jitter fails.
        Assert.Equal(rest, ball.Object.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Body.Velocity);
        // Nothing is filtered out here. Stays go to a separate list, so a contact that flickered
        // would add entries and break the match.
        Assert.Equal(expected, ball.Log.Events.Select(e => e.Other));
        Assert.All(ball.Log.Events, e => Assert.Equal("enter", e.Kind));
        foreach (var c in expected)
        {
            Assert.Equal("enter", Assert.Single(c.GetComponent<ContactLog>()!.Events).Kind);
        }
    }

    [Fact]
    public void A_ball_rolling_across_a_seam_touches_the_next_segment_once_and_leaves_the_first_once()
    {
        var scene = new PhysicsScene();
        // Declared as Collider so that the expected tuples have the same type as those built from
        // the log.
        Collider a = Box(scene, "A", -0.5f);
        Collider b = Box(scene, "B", 0.5f);
        // Starts at resting height over A, which spans x = −1 to 0. B spans 0 to 1, so the seam is
        // 0.6 ahead.
        var ball = scene.Ball(new Vector3(-0.6f, 0.2f + R, 0), R);
        ball.Body.Velocity = new Vector3(1f, 0, 0);

        scene.Steps(60);

        Assert.True(ball.Object.Transform.Position.X > 0.5f, "the ball did not cross");
        Assert.Equal(0.2f + R, ball.Object.Transform.Position.Y, 1e-4f);
        // B begins before A ends, because the ball touches both tops while it passes over the
        // seam. A second begin at B's edge would add an entry and fail.
        Assert.Equal(new[] { ("enter", a), ("enter", b), ("exit", a) }, ball.Log.Events.Select(e => (e.Kind, e.Other)));
        var across = ball.Log.Events[1].Contact;
        Assert.True(Shape.TryPlace(b, out var shape));
        Assert.True(MathF.Abs(shape.SignedDistance(across.Point, out _, out _)) < 1e-4f, $"{across.Point} is off B");
        Assert.True(across.Normal.Y > 0.99f, $"normal {across.Normal}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_falling_into_a_notch_stops_dead_on_both_faces_whichever_came_first(bool leftFirst)
    {
        // Two slabs leaning toward each other, their top faces meeting along the z axis.
        var scene = new PhysicsScene();
        // The Y part is chosen to give unit length: 0.09 + 0.91 = 1.
        var left = new Vector3(0.3f, MathF.Sqrt(1f - 0.09f), 0);
        var right = left with { X = -left.X };
        Collider l, r;
        if (leftFirst)
        {
            l = Slab(scene, "L", left, -1f);
            r = Slab(scene, "R", right, 1f);
        }
        else
        {
            r = Slab(scene, "R", right, 1f);
            l = Slab(scene, "L", left, -1f);
        }

        var ball = scene.Ball(new Vector3(0, 1.5f, 0), R, gravity: false);
        ball.Body.Velocity = new Vector3(0, -4, 0);

        Assert.True(scene.StepUntil(() => ball.Log.Count("enter") > 0, 50), "no landing");
        scene.Steps(30);

        // Both faces pass through the origin. A centre at height h on the y axis is h × left.Y
        // from each of them, so touching both means h = 0.25 / 0.954, about 0.262.
        var seated = new Vector3(0, R / left.Y, 0);
        Assert.True(ball.Body.Velocity.Length() < 1e-4f, $"still moving at {ball.Body.Velocity}");
        Assert.True(Vector3.Distance(seated, ball.Object.Transform.Position) < 1e-3f, $"at {ball.Object.Transform.Position}");
        var begins = ball.Log.Events.Where(e => e.Kind == "enter").ToList();
        Assert.Equal(2, begins.Count);
        Assert.Equal(begins[0].Frame, begins[1].Frame);
        // Compared as sets, since the order of the two begins isn't part of this test.
        Assert.Equal(new[] { l, r }.ToHashSet(), begins.Select(e => e.Other).ToHashSet());
        Assert.Equal(0, ball.Log.Count("exit"));
        foreach (var e in begins)
        {
            var expected = ReferenceEquals(e.Other, l) ? left : right;
            Assert.True(Vector3.Distance(expected, e.Contact.Normal) < 1e-4f, $"{e.Other.GameObject.Name}: normal {e.Contact.Normal}");
        }
    }

    /// <summary>A 2 × 0.4 × 1 slab whose top face has <paramref name="normal"/> and ends at the z axis on the side <paramref name="side"/>.</summary>
    private static BoxCollider Slab(PhysicsScene scene, string name, Vector3 normal, float side)
    {
        var go = scene.World.CreateObject(name);
        // Turning +y about the z axis by this angle gives exactly the wanted normal: for (0.3,
        // 0.954) the turn is about −17.5°.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-normal.X, normal.Y));
        var along = new Vector3(normal.Y, -normal.X, 0) * side;
        // Goes half the length out along the face and half the thickness down, which leaves the
        // inner top edge on the z axis.
        go.Transform.Position = (along * 1f) - (normal * 0.2f);
        go.AddComponent<ContactLog>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.4f, 1f);
        return box;
    }

    /// <summary>
    /// Returns the scene before any step has run, so a test can still attach handlers. The ball's
    /// underside starts 0.55 above the tops.
    /// </summary>
    private static (PhysicsScene Scene, Collider A, Collider B, Ball Ball) Drop(string kind, float offset)
    {
        var scene = new PhysicsScene();
        Collider a, b;
        Vector3 seam, across;
        if (kind == "segments")
        {
            // Segment 0 covers 0°..36°, segment 1 36°..72°; across the seam is toward larger angles.
            var ring = scene.Ring(0f);
            a = ring.Transform.GetChild(0).GameObject.GetComponent<SectorCollider>()!;
            b = ring.Transform.GetChild(1).GameObject.GetComponent<SectorCollider>()!;
            seam = PhysicsScene.Polar(36f, 1.6f, 0f);
            // The unit tangent at 36° is the radial direction at 36° + 90° = 126°, so a positive
            // offset leads into segment 1.
            across = PhysicsScene.Polar(126f, 1f, 0f);
        }
        else
        {
            a = Box(scene, "A", -0.5f);
            b = Box(scene, "B", 0.5f);
            seam = Vector3.Zero;
            across = Vector3.UnitX;
        }

        var ball = scene.Ball(seam + (across * offset) + new Vector3(0, 1f, 0), R);
        return (scene, a, b, ball);
    }

    /// <summary>
    /// With its centre at y = 0 the top is at 0.2, level with the ring's; boxes at x = −0.5 and 0.5
    /// meet at x = 0.
    /// </summary>
    private static BoxCollider Box(PhysicsScene scene, string name, float x)
    {
        var go = scene.World.CreateObject(name);
        go.Transform.Position = new Vector3(x, 0, 0);
        go.AddComponent<ContactLog>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.4f, 1f);
        return box;
    }

    /// <summary>
    /// Keeps a before b, which the callers' ordered comparisons rely on.
    /// </summary>
    private static List<Collider> Touched(Collider a, Collider b, bool first, bool second) =>
        new[] { (a, first), (b, second) }.Where(x => x.Item2).Select(x => x.Item1).ToList();

    private static List<Collider> Untouched(Collider a, Collider b, bool first, bool second) =>
        new[] { (a, first), (b, second) }.Where(x => !x.Item2).Select(x => x.Item1).ToList();

    /// <summary>The point lies on that solid's surface and the normal points from it to the ball's centre.</summary>
    private static void AssertOnSurfaceFacing(Collider c, ContactPoint contact, Vector3 centre)
    {
        Assert.True(Shape.TryPlace(c, out var shape));
        var d = shape.SignedDistance(contact.Point, out _, out _);
        Assert.True(MathF.Abs(d) < 1e-4f, $"{c.GameObject.Name}: point {contact.Point} is {d} off its surface");
        Assert.Equal(1f, contact.Normal.Length(), 1e-4f);
        var toCentre = contact.Point + (contact.Normal * R) - centre;
        // Going one radius from the point along the normal should reach the centre. The tolerance
        // leaves room for a contact that is only near: at offset 0.015 the far edge misses by
        // about 0.00045.
        Assert.True(toCentre.Length() < 2e-3f, $"{c.GameObject.Name}: normal {contact.Normal} at {contact.Point} misses the centre {centre}");
    }
}
