using System.Numerics;
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Content.Sounds;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Gameplay;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Gameplay;

/// <summary>
/// Small fixtures next to the real tower: real ring templates and the goal placed off to the side, tilted slabs,
/// and a ball put where a case needs it. Off to the side nothing of the tower can be touched.
/// </summary>
internal static class PlayField
{
    /// <summary>Far enough from the pole that no ring of the tower reaches it.</summary>
    public const float AsideX = 40f;

    /// <summary>Where on its radius a ball sits over a segment: halfway between the inner and outer edge.</summary>
    public const float SegmentRadius = (Tuning.RingInnerRadius + Tuning.RingOuterRadius) / 2;

    public const float BallRadius = Tuning.BallRadius * Tuning.BallScale;

    public const float SegmentTop = Tuning.RingThickness / 2;

    /// <summary>A game whose first frame has run, so the ball exists and has not touched anything yet.</summary>
    public static GameHost StartedGame(int seed = 1, Action<Engine.Storage.IKeyValueStore>? prepareStore = null)
    {
        var game = new GameHost(seed, prepareStore);
        game.Frame();
        return game;
    }

    public static int JumpSounds(this GameHost game) => game.Audio.TimesPlayed(SoundBank.Jump);

    public static int BreakSounds(this GameHost game) => game.Audio.TimesPlayed(SoundBank.Destroy);

    public static int GameOverSounds(this GameHost game) => game.Audio.TimesPlayed(SoundBank.GameOver);

    public static int LevelCompleteSounds(this GameHost game) => game.Audio.TimesPlayed(SoundBank.LevelComplete);

    /// <summary>Moves the ball and gives it a velocity, as a throw would.</summary>
    public static void Put(this Ball ball, Vector3 position, Vector3 velocity = default)
    {
        ball.Transform.Position = position;
        ball.rb.Velocity = velocity;
    }

    /// <summary>Holds the ball still at a point: the physics no longer moves it.</summary>
    public static void Pin(this Ball ball, Vector3 position)
    {
        ball.rb.IsKinematic = true;
        ball.Put(position);
    }

    /// <summary>The rings the tower built, top first.</summary>
    public static List<Platfroms> TowerRings(this GameHost game) =>
        game.Tower.Transform.Children.Select(c => c.GameObject.GetComponent<Platfroms>()).OfType<Platfroms>().ToList();

    /// <summary>A copy of one of the tower's ring templates, placed on its own at a world point.</summary>
    public static Platfroms PlaceRing(this GameHost game, string templateName, Vector3 at, float yaw = 0)
    {
        var tower = game.Tower;
        var template = new[] { tower.startPoint }
            .Concat(tower.obstacles.GetEasyList)
            .Concat(tower.obstacles.GetMediumList)
            .Concat(tower.obstacles.GetHardList)
            .First(t => t.Name == templateName);
        return game.World.Instantiate(template, at, MathUtil.Yaw(yaw)).GetComponent<Platfroms>()!;
    }

    /// <summary>Every ring template with its layout: the start ring, then the easy, medium and hard lists.</summary>
    public static IEnumerable<(string Name, string Slots)> Layouts()
    {
        yield return ("StartRing", RingLayouts.Start.Slots);
        foreach (var (list, prefix) in new[] { (RingLayouts.Easy, "EasyRing"), (RingLayouts.Medium, "MediumRing"), (RingLayouts.Hard, "HardRing") })
        {
            for (var i = 0; i < list.Length; i++)
            {
                yield return (prefix + i, list[i].Slots);
            }
        }
    }

    /// <summary>The first ring template with a slot that satisfies <paramref name="pick"/> (given the layout and a slot).</summary>
    public static (string Name, int Slot) FirstSlot(Func<string, int, bool> pick)
    {
        foreach (var (name, slots) in Layouts())
        {
            for (var k = 0; k < slots.Length; k++)
            {
                if (pick(slots, k))
                {
                    return (name, k);
                }
            }
        }

        throw new InvalidOperationException("No ring template has such a slot.");
    }

    public static string SlotsOf(string templateName) => Layouts().First(l => l.Name == templateName).Slots;

    /// <summary>The segment of a ring in a slot (see the ring layouts), or null for a gap.</summary>
    public static GameObject? Slot(this Platfroms ring, int slot) =>
        ring.Transform.Children.Select(c => c.GameObject)
            .FirstOrDefault(g => g.Name == "Segment" + slot || g.Name == "Hazard" + slot);

    /// <summary>A point <paramref name="height"/> above the top of a segment, over the middle of its slot.</summary>
    public static Vector3 Above(GameObject segment, float height)
    {
        var across = Vector3.Transform(Vector3.UnitX, segment.Transform.Rotation);
        return segment.Transform.Position + across * SegmentRadius + new Vector3(0, SegmentTop + BallRadius + height, 0);
    }

    /// <summary>The ball resting just above a segment's top, falling onto it at <paramref name="speed"/>.</summary>
    public static void DropOnto(this Ball ball, GameObject segment, float speed = 4f, float height = 0.05f) =>
        ball.Put(Above(segment, height), new Vector3(0, -speed, 0));

    /// <summary>
    /// A solid box tagged "Ground" whose top face has the given outward normal and centre; a ball that meets that
    /// face first touches it with exactly that normal. The probe on it notes the contacts.
    /// </summary>
    public static ContactProbe Slab(World world, Vector3 faceCentre, Vector3 normal)
    {
        const float Size = 2f;
        normal = Vector3.Normalize(normal);
        var go = world.CreateObject("Slab");
        go.Tag = Tags.Ground;
        go.Transform.Rotation = RotationFromUp(normal);
        const float Thickness = 0.4f;
        go.Transform.Position = faceCentre - normal * (Thickness / 2);
        go.AddComponent<BoxCollider>().Size = new Vector3(Size, Thickness, Size);
        return go.AddComponent<ContactProbe>();
    }

    /// <summary>
    /// The ball a little above (or below) a face, moving straight up or down onto it, so that it first touches the
    /// face at its centre. The ball keeps its column, so it only ever moves vertically.
    /// </summary>
    public static void FallOnto(this Ball ball, Vector3 faceCentre, Vector3 normal, float speed = 4f)
    {
        normal = Vector3.Normalize(normal);
        var up = MathF.Sign(normal.Y) * Vector3.UnitY;
        ball.Put(faceCentre + normal * BallRadius + up * 0.05f, -up * speed);
    }

    /// <summary>Splash marks left on an object: copies of the ball's shadow among its children.</summary>
    public static List<GameObject> Marks(GameObject hit) =>
        hit.Transform.Children.Select(c => c.GameObject).Where(g => g.IsAlive && g.GetComponent<SpriteRenderer>() is not null).ToList();

    public static float Yaw(this Transform t)
    {
        var yaw = MathUtil.YawOf(t.Rotation);
        return yaw < 0 ? yaw + 360 : yaw;
    }

    /// <summary>Two yaws are the same turn, whole turns apart.</summary>
    public static void SameYaw(float expected, float actual, float tolerance = 1e-3f)
    {
        var d = (actual - expected) % 360f;
        d = d < -180 ? d + 360 : d > 180 ? d - 360 : d;
        Assert.True(MathF.Abs(d) < tolerance, $"yaw {actual} is not {expected}");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{actual} is not {expected}");

    private static Quaternion RotationFromUp(Vector3 n)
    {
        var axis = Vector3.Cross(Vector3.UnitY, n);
        var sin = axis.Length();
        if (sin < 1e-6f)
        {
            return n.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, n.Y));
    }
}
