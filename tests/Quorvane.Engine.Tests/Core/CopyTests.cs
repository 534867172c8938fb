/*
 * Checks what Instantiate makes of a template: its field values, its references, its pose and the
 * moment its callbacks begin. Holder carries one field for each way a reference or value can be
 * treated, while Recorder supplies the journal for the callback check. Templates are built outside
 * the world, so nothing in them runs until a copy is made. The last test leaves copying aside and
 * checks that a change of parent preserves the position in the world.
 */
using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Core;

public sealed class CopyTests
{
    internal sealed class Holder : Behaviour
    {
        public GameObject? Inside;
        public GameObject? Outside;
        public List<Transform> Parts = new();
        public int Number;
        public Vector3 Offset;

        [NotCopied]
        public int RunningState;
    }

    [Fact]
    public void A_copy_remaps_references_into_its_own_tree_and_keeps_others()
    {
        var world = Fixture.NewWorld();
        var outside = world.CreateObject("outside");
        var template = GameObject.CreateTemplate("ball");
        var shadow = template.CreateChild("shadow");
        var h = template.AddComponent<Holder>();
        h.Inside = shadow;
        h.Outside = outside;
        h.Parts.Add(shadow.Transform);
        h.Number = 7;
        h.Offset = new Vector3(1, 2, 3);
        h.RunningState = 9;

        var copy = world.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;

        Assert.NotSame(shadow, ch.Inside);
        // A reference to an object inside the template becomes the matching object of the copy,
        // here child 0, while the reference to outside, which is no part of the tree, stays as it
        // was.
        Assert.Same(copy.Transform.GetChild(0).GameObject, ch.Inside);
        Assert.Same(outside, ch.Outside);
        Assert.Same(ch.Inside!.Transform, Assert.Single(ch.Parts));
        Assert.NotSame(h.Parts, ch.Parts);
        Assert.Equal(7, ch.Number);
        Assert.Equal(new Vector3(1, 2, 3), ch.Offset);
        Assert.Equal(0, ch.RunningState);
        Assert.Equal(new Vector3(0, 5, 0), copy.Transform.Position);
        Assert.True(ch.IsActiveAndEnabled);
    }

    [Fact]
    public void A_copy_under_a_turned_parent_takes_the_world_pose_it_was_given()
    {
        var world = Fixture.NewWorld();
        var tower = world.CreateObject("tower");
        tower.Transform.Rotation = MathUtil.Yaw(90);
        var template = GameObject.CreateTemplate("ring");

        var ring = world.Instantiate(template, new Vector3(0, -3, 0), MathUtil.Yaw(30), tower.Transform);

        Assert.Same(tower.Transform, ring.Transform.Parent);
        Assert.Equal(-3, ring.Transform.Position.Y, 4);
        Assert.Equal(30, MathUtil.YawOf(ring.Transform.Rotation), 3);
        // The rotation given is a world rotation, so the local one must make up for the parent: 30
        // - 90 = -60 degrees.
        Assert.Equal(-60, MathUtil.YawOf(ring.Transform.LocalRotation), 3);
    }

    [Fact]
    public void Templates_run_no_callbacks_and_copies_do()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        var template = GameObject.CreateTemplate("t");
        var r = template.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "t";
        world.Tick(1f / 60);
        // The tick would have journaled something if the template's behaviour belonged to the
        // world's frame.
        Assert.Empty(journal);

        var copy = world.Instantiate(template).GetComponent<Recorder>()!;
        Assert.Empty(journal);
        // The copy writes to its own list, so the template's stays empty. The label "t" in the
        // entries, instead of the default "r", shows that fields are copied before Awake runs, and
        // both callbacks have run by the time Instantiate returns.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, copy.Journal);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_unless_told_otherwise()
    {
        var world = Fixture.NewWorld();
        var tower = world.CreateObject("tower");
        tower.Transform.LocalPosition = new Vector3(0, 10, 0);
        tower.Transform.Rotation = MathUtil.Yaw(45);
        var ring = world.CreateObject("ring", tower.Transform);
        ring.Transform.LocalPosition = new Vector3(2, 0, 0);
        // The tower's turn of 45 degrees puts the ring about 1.41 away along both x and z, at
        // height 10; losing the parent must not move it from there.
        var before = ring.Transform.Position;

        ring.Transform.SetParent(null);

        Assert.Null(ring.Transform.Parent);
        Assert.True(Vector3.Distance(before, ring.Transform.Position) < 1e-4f);
        Assert.Empty(tower.Transform.Children);
    }
}
