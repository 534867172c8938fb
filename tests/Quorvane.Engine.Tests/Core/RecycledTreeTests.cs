using System.Collections;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Sequences;

namespace Quorvane.Engine.Tests.Core;

/// <summary>
/// A whole tree that recycles its copies (a ring with its segments) is made again from a destroyed copy once the
/// world has swept it out, and the copy is a new one in every way a behaviour, the physics or the world can tell.
/// </summary>
public sealed class RecycledTreeTests
{
    private const float Dt = 1 / 60f;

    /// <summary>Shared by every piece and kept as it is by copying, so a test reads one journal.</summary>
    internal sealed class Journal
    {
        public readonly List<string> Lines = new();

        public int Count(string line) => Lines.Count(l => l == line);
    }

    internal sealed class Piece : Behaviour
    {
        public Journal Log = null!;
        public string Label = "";
        public int Hits;
        public bool Late;

        protected override void Awake() => Log.Lines.Add($"{Label}.Awake");

        protected override void OnEnable() => Log.Lines.Add($"{Label}.OnEnable");

        protected override void Start() => Log.Lines.Add($"{Label}.Start");

        protected override void Update() => Log.Lines.Add($"{Label}.Update");

        protected override void OnDestroy() => Log.Lines.Add($"{Label}.OnDestroy");

        protected override void OnCollisionEnter(Collision collision) => Log.Lines.Add($"{Label}.CollisionEnter");

        protected override void OnCollisionExit(Collision collision) => Log.Lines.Add($"{Label}.CollisionExit");

        public IEnumerator MarkLate()
        {
            yield return new WaitForSeconds(0.5f);
            Late = true;
        }
    }

    /// <summary>State a copy cannot reset by copying: its copies are never reused.</summary>
    internal sealed class Holder : Behaviour
    {
        public readonly List<int> Seen = new();
    }

    private readonly World _world = Fixture.NewWorld();
    private readonly Journal _journal = new();
    private GameObject? _built;

    /// <summary>A ring: a root with a piece and two segments, one solid.</summary>
    private GameObject Ring()
    {
        var root = GameObject.CreateTemplate("ring");
        root.RecyclesCopies = true;
        Add(root, "ring");
        var floor = root.CreateChild("floor");
        Add(floor, "floor");
        floor.AddComponent<BoxCollider>().Set(new Vector3(4, 0.5f, 4));
        Add(root.CreateChild("hazard"), "hazard");
        return root;
    }

    private void Add(GameObject go, string label)
    {
        var piece = go.AddComponent<Piece>();
        piece.Log = _journal;
        piece.Label = label;
    }

    /// <summary>Each load of the level makes one copy of <paramref name="template"/>, and a ball when asked.</summary>
    private void Level(GameObject template, Func<bool>? withBall = null) =>
        _world.Scenes.Add("level", w =>
        {
            _built = w.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            if (withBall?.Invoke() == true)
            {
                var ball = w.CreateObject("ball");
                ball.Transform.Position = new Vector3(0, 1.5f, 0);
                ball.AddComponent<SphereCollider>().Radius = 0.25f;
                ball.AddComponent<Rigidbody>();
            }
        });

    private void Load()
    {
        _world.LoadSceneNow(0);
        _world.Tick(Dt);
    }

    [Fact]
    public void A_levels_tree_is_made_again_from_the_last_levels_as_a_new_copy_in_every_way()
    {
        Level(Ring());
        Load();
        var first = _built!;
        var floor = first.Transform.GetChild(0).GameObject;
        var hazard = first.Transform.GetChild(1).GameObject;

        // What a life does to a ring: scores, flies apart, takes a body, gets a mark, goes out of sight.
        first.GetComponent<Piece>()!.Hits = 5;
        first.Name = "broken";
        floor.Transform.LocalScale = Vector3.Zero;
        floor.AddComponent<Rigidbody>();
        var mark = floor.CreateChild("mark");
        hazard.SetActive(false);
        first.GetComponent<Piece>()!.StartCoroutine(first.GetComponent<Piece>()!.MarkLate());
        _journal.Lines.Clear();

        Load();
        var second = _built!;

        Assert.Same(first, second);
        Assert.Same(floor, second.Transform.GetChild(0).GameObject);
        Assert.Equal("ring", second.Name);
        Assert.Equal(0, second.GetComponent<Piece>()!.Hits);
        Assert.Equal(Vector3.One, floor.Transform.LocalScale);
        Assert.Null(floor.GetComponent<Rigidbody>());
        Assert.Equal(0, floor.Transform.ChildCount);
        Assert.False(mark.IsAlive);
        Assert.True(hazard.ActiveInHierarchy);
        Assert.Equal(3, _world.FindObjectsOfType<Piece>().Count);

        // Each piece lived its last life to the end and begins this one once, with one Update a frame.
        foreach (var label in new[] { "ring", "floor", "hazard" })
        {
            Assert.Equal(1, _journal.Count($"{label}.OnDestroy"));
            Assert.Equal(1, _journal.Count($"{label}.Awake"));
            Assert.Equal(1, _journal.Count($"{label}.OnEnable"));
            Assert.Equal(1, _journal.Count($"{label}.Start"));
        }

        _journal.Lines.Clear();
        for (var i = 0; i < 60; i++)
        {
            _world.Tick(Dt);
        }

        Assert.Equal(60, _journal.Count("floor.Update"));
        Assert.False(second.GetComponent<Piece>()!.Late);
    }

    [Fact]
    public void A_reused_solid_is_met_once_and_hears_nothing_of_its_last_lives_contact()
    {
        var ball = true;
        Level(Ring(), () => ball);
        Load();
        for (var i = 0; i < 90; i++)
        {
            _world.Tick(Dt);
        }

        // The ball lands on the floor and rests there as the level goes.
        var fresh = _journal.Count("floor.CollisionEnter");
        Assert.True(fresh >= 1);
        var floor = _built!.Transform.GetChild(0).GameObject;
        ball = false;
        _journal.Lines.Clear();
        Load();
        for (var i = 0; i < 30; i++)
        {
            _world.Tick(Dt);
        }

        Assert.Same(floor, _built!.Transform.GetChild(0).GameObject);
        Assert.Equal(0, _journal.Count("floor.CollisionExit"));

        // A new ball lands on it as on a fresh copy.
        ball = true;
        _journal.Lines.Clear();
        Load();
        for (var i = 0; i < 90; i++)
        {
            _world.Tick(Dt);
        }

        Assert.Same(floor, _built!.Transform.GetChild(0).GameObject);
        Assert.Equal(fresh, _journal.Count("floor.CollisionEnter"));
        Assert.Equal(2, _world.Physics.ColliderCount);
    }

    [Fact]
    public void A_body_a_reused_tree_let_go_serves_the_next_AddComponent_as_a_new_body_would()
    {
        Level(Ring());
        Load();
        var floor = _built!.Transform.GetChild(0).GameObject;

        // The ring breaks: its floor flies off under a body pushed hard, spinning, its mass changed.
        var old = floor.AddComponent<Rigidbody>();
        old.Mass = 3;
        old.UseGravity = false;
        old.AddForce(new Vector3(5, 9, 0), ForceMode.Impulse);
        old.AddTorque(Vector3.UnitY, ForceMode.Force);
        for (var i = 0; i < 10; i++)
        {
            _world.Tick(Dt);
        }

        Load();
        Assert.Same(floor, _built!.Transform.GetChild(0).GameObject);
        var fresh = _world.CreateObject("fresh").AddComponent<Rigidbody>();
        var again = floor.AddComponent<Rigidbody>();

        Assert.True(ReferenceEquals(old, again) || ReferenceEquals(old, fresh));
        var reused = ReferenceEquals(old, again) ? again : fresh;
        var start = reused.Transform.Position;
        Assert.Equal(Vector3.Zero, reused.Velocity);
        Assert.Equal(Vector3.Zero, reused.AngularVelocity);
        Assert.Equal(1f, reused.Mass);
        Assert.True(reused.UseGravity);

        // It falls as a new body does, and is drawn where it is, not where its last life flew.
        _world.Tick(Dt);
        Assert.Equal(start, reused.Transform.DrawnPosition);
        for (var i = 0; i < 30; i++)
        {
            _world.Tick(Dt);
        }

        Assert.Equal(0f, reused.Transform.Position.X, 1e-4f);
        Assert.True(reused.Transform.Position.Y < start.Y - 1f);
        Assert.Equal(reused.Velocity, (ReferenceEquals(reused, again) ? fresh : again).Velocity);
    }

    [Fact]
    public void Bodies_kept_ready_are_new_bodies_that_fall_and_are_drawn_where_they_are()
    {
        Level(Ring());
        Load();
        _world.KeepBodiesReady(8);

        // Eight pieces break off at once, each taking a body kept ready: all move as new bodies do, and apart.
        var pieces = Enumerable.Range(0, 8).Select(i =>
        {
            var go = _world.CreateObject($"piece{i}");
            go.Transform.Position = new Vector3(i * 2, 10, 0);
            return go.AddComponent<Rigidbody>();
        }).ToList();
        Assert.Equal(8, pieces.Distinct().Count());
        Assert.All(pieces, b =>
        {
            Assert.False(b.IsDestroyed);
            Assert.Equal(Vector3.Zero, b.Velocity);
            Assert.Equal(1f, b.Mass);
        });

        // Drawn on their way from where they start, not from wherever a pose made ahead of need was left.
        _world.Tick(Dt);
        Assert.All(pieces, (b, i) =>
        {
            var drawn = b.Transform.DrawnPosition;
            Assert.Equal(i * 2f, drawn.X, 1e-4f);
            Assert.InRange(drawn.Y, b.Transform.Position.Y - 1e-4f, 10f + 1e-4f);
        });
        for (var i = 0; i < 30; i++)
        {
            _world.Tick(Dt);
        }

        Assert.All(pieces, (b, i) =>
        {
            Assert.Equal(i * 2f, b.Transform.Position.X, 1e-4f);
            Assert.True(b.Transform.Position.Y < 9f, "a body kept ready did not fall");
        });
    }

    [Fact]
    public void Copies_kept_ready_are_handed_out_as_new_copies_and_a_template_with_behaviours_is_refused()
    {
        var mark = GameObject.CreateTemplate("mark");
        mark.RecyclesCopies = true;
        mark.Transform.LocalScale = new Vector3(2, 2, 2);
        mark.AddComponent<BoxCollider>().Set(Vector3.One);
        _world.KeepCopiesReady(mark, 3);

        // Nothing of the ready copies shows: no object to find, nothing for the physics to meet.
        Assert.Null(_world.Find("mark"));

        var parent = _world.CreateObject("segment");
        var copies = Enumerable.Range(0, 3).Select(i => _world.Instantiate(mark, new Vector3(i, 0, 0), Quaternion.Identity, parent.Transform)).ToList();
        Assert.Equal(3, copies.Distinct().Count());
        Assert.All(copies, (c, i) =>
        {
            Assert.True(c.IsAlive);
            Assert.True(c.ActiveInHierarchy);
            Assert.Same(parent.Transform, c.Transform.Parent);
            Assert.Equal(new Vector3(i, 0, 0), c.Transform.Position);
            Assert.Equal(new Vector3(2, 2, 2), c.Transform.LocalScale);
            Assert.False(c.GetComponent<BoxCollider>()!.IsDestroyed);
        });
        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.Same(copies[0], _world.Find("mark"));

        Assert.Throws<ArgumentException>(() => _world.KeepCopiesReady(Ring(), 2));
    }

    public static TheoryData<string> Unreusable => new() { "a segment moved out", "state copying cannot reset", "a recycled copy inside" };

    [Theory]
    [MemberData(nameof(Unreusable))]
    public void A_tree_whose_shape_its_life_changed_or_that_copying_cannot_reset_is_copied_anew(string why)
    {
        var template = Ring();
        switch (why)
        {
            case "state copying cannot reset":
                template.AddComponent<Holder>();
                break;
            case "a recycled copy inside":
                template.Transform.GetChild(1).GameObject.RecyclesCopies = true;
                break;
        }

        Level(template);
        Load();
        var first = _built!;
        if (why == "a segment moved out")
        {
            first.Transform.GetChild(0).SetParent(null);
        }

        Load();

        Assert.NotSame(first, _built);
        Assert.Equal(2, _built!.Transform.ChildCount);
        Assert.Equal(3, _world.FindObjectsOfType<Piece>().Count);
    }

    [Fact]
    public void A_destroyed_tree_waits_for_the_sweep_before_it_is_reused()
    {
        var template = Ring();
        Level(template);
        Load();
        var first = _built!;

        // Still in the frame lists: a copy made now is new, and each runs once a frame.
        _world.DestroyImmediate(first);
        var now = _world.Instantiate(template);
        Assert.NotSame(first, now);
        _world.Tick(Dt);
        _journal.Lines.Clear();
        _world.Tick(Dt);
        Assert.Equal(1, _journal.Count("ring.Update"));

        // The load sweeps the world, after which the destroyed one comes back.
        Load();
        Assert.True(ReferenceEquals(first, _built) || ReferenceEquals(now, _built));
        _journal.Lines.Clear();
        _world.Tick(Dt);
        Assert.Equal(1, _journal.Count("ring.Update"));
    }
}
