/*
 * Checks that a copy made after an earlier one was destroyed shows no trace of it, whether or not
 * the same object is handed out again. Setup builds the source and a floor, and Copy places a copy
 * at the origin under that floor. The tests alter or animate a copy, destroy it, make another and
 * compare it with the source. Only one test asks whether the very same object returns; the others
 * hold in either case.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tweening;

namespace Quorvane.Engine.Tests.Core;

/// <summary>Copies of an object that recycles them reuse destroyed copies, and look in every way like new ones.</summary>
public sealed class RecycledCopyTests
{
    internal sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// The test framework creates a new instance of the class for each test, so no test sees
    /// objects recycled in another.
    /// </summary>
    private readonly World _world = Fixture.NewWorld();

    /// <summary>A live object to copy marks from, as the ball's shadow is, and a floor to put them on.</summary>
    private (GameObject Source, GameObject Floor) Setup()
    {
        var source = _world.CreateObject("shadow");
        source.RecyclesCopies = true;
        source.Tag = "Mark";
        source.Transform.LocalScale = new Vector3(2, 1, 2);
        var sprite = source.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 0, 0, 1);
        // Name, tag, scale, colour and this disabled state all differ from what a bare object
        // would have, so a value that was reset instead of copied from the source would show.
        sprite.Enabled = false;
        var floor = _world.CreateObject("floor");
        return (source, floor);
    }

    private GameObject Copy(GameObject source, GameObject floor) =>
        _world.Instantiate(source, Vector3.Zero, Quaternion.Identity, floor.Transform);

    [Fact]
    public void A_copy_made_after_one_is_destroyed_is_a_fresh_copy_wherever_its_memory_came_from()
    {
        var (source, floor) = Setup();
        var first = Copy(source, floor);
        var sprite = first.GetComponent<SpriteRenderer>()!;
        sprite.Enabled = true;
        sprite.Color = new Color(0, 1, 0, 0.25f);
        first.Name = "renamed";
        first.Transform.LocalScale = Vector3.One;
        // Every property changed since the copy was made is checked again on the second one; a
        // value left over from this life would fail there.
        first.SetActive(false);
        _world.DestroyImmediate(first);
        _world.Tick(1 / 60f);

        var second = Copy(source, floor);
        var again = second.GetComponent<SpriteRenderer>()!;

        Assert.True(second.IsAlive);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal("shadow", second.Name);
        Assert.Equal("Mark", second.Tag);
        Assert.Equal(new Vector3(2, 1, 2), second.Transform.LocalScale);
        Assert.False(again.Enabled);
        Assert.Equal(new Color(1, 0, 0, 1), again.Color);
        Assert.Same(floor.Transform, second.Transform.Parent);
        // The first copy must also be gone from the floor's children, or the list would hold two
        // entries, or the reused object twice.
        Assert.Equal(new[] { second }, floor.Transform.Children.Select(c => c.GameObject));

        // One object to the world, the newest.
        Assert.Equal(new[] { second }, _world.FindObjectsOfType<SpriteRenderer>(includeInactive: true).Where(s => s != source.GetComponent<SpriteRenderer>()).Select(s => s.GameObject));
        Assert.Same(second, _world.Objects[^1]);
    }

    [Fact]
    public void What_was_asked_of_an_earlier_life_does_not_reach_the_next()
    {
        var (source, floor) = Setup();
        var first = Copy(source, floor);
        var sprite = first.GetComponent<SpriteRenderer>()!;
        var fade = sprite.TweenAlpha(0, 1f);
        _world.Destroy(first, 0.5f);
        // Leaves two requests for the same object. This one takes effect within the next tick,
        // while the one due after 0.5 s is still outstanding and must not strike a later copy that
        // reuses the object.
        _world.Destroy(first);
        _world.Tick(1 / 60f);
        Assert.False(first.IsAlive);

        // Whether or not the memory is reused, the new copy keeps its colour and lives past the old one's due time.
        var second = Copy(source, floor);
        var again = second.GetComponent<SpriteRenderer>()!;
        // Sixty frames make one second, past both the 0.5 s of the delayed destruction and the
        // full length of the fade.
        for (var i = 0; i < 60; i++)
        {
            _world.Tick(1 / 60f);
        }

        Assert.True(second.IsAlive);
        Assert.Equal(1f, again.Alpha);
        // The handle to the old tween must stay inactive, even if its sprite now belongs to a
        // living copy.
        Assert.False(fade.IsActive);
    }

    [Fact]
    public void The_memory_of_a_copy_is_reused_only_when_nothing_of_its_last_life_could_remain()
    {
        var (source, floor) = Setup();
        var plain = Copy(source, floor);
        _world.DestroyImmediate(plain);
        // No tick lies between destruction and this copy, so reuse is immediate for an object that
        // has only a sprite and no children.
        Assert.Same(plain, Copy(source, floor));

        // A behaviour or a child may still be in the frame lists: those wait for the world's next sweep.
        var busy = _world.CreateObject("busy");
        busy.RecyclesCopies = true;
        busy.AddComponent<Marker>();
        var parent = _world.CreateObject("parent");
        parent.RecyclesCopies = true;
        parent.CreateChild("child");
        foreach (var kind in new[] { busy, parent })
        {
            var copy = Copy(kind, floor);
            _world.DestroyImmediate(copy);
            // Again without a tick, but here the destroyed copy may not return yet. Its Marker, or
            // its child, is what makes the difference from the plain copy above.
            Assert.NotSame(copy, Copy(kind, floor));
        }

        // Nor a copy of an object that does not ask for it.
        source.RecyclesCopies = false;
        var once = _world.Instantiate(source);
        _world.DestroyImmediate(once);
        Assert.NotSame(once, _world.Instantiate(source));
    }

    [Fact]
    public void A_reused_copys_tween_starts_as_a_new_tween_does()
    {
        var (source, floor) = Setup();
        var first = Copy(source, floor).GetComponent<SpriteRenderer>()!;
        // Each setting differs from its default, so any that survived into the next tween would be
        // caught below.
        first.TweenAlpha(0, 0.1f).SetDelay(1).SetEase(Ease.Linear).SetLoops(3).SetUpdate(realTime: true);
        _world.DestroyImmediate(first.GameObject);
        _world.Tick(1 / 60f);

        var second = Copy(source, floor).GetComponent<SpriteRenderer>()!;
        var tween = second.TweenAlpha(0, 0.5f);

        Assert.True(tween.IsActive);
        Assert.Equal(0f, tween.Delay);
        Assert.Equal(Tween.DefaultEase, tween.Ease);
        Assert.Equal(1, tween.Loops);
        Assert.False(tween.IsRealTime);
        Assert.Equal(0.5f, tween.Duration);
        _world.Time.TimeScale = 0;
        _world.Tick(0.25f);
        // With game time stopped the alpha must not move; a real-time setting left over would have
        // taken the fade halfway in this 0.25 s.
        Assert.Equal(1f, second.Alpha);
        _world.Time.TimeScale = 1;
        // Forty frames are about 0.67 s, enough for one run of 0.5 s. A leftover delay of 1 s, or
        // three loops lasting 1.5 s, would keep the tween from completing in that time.
        for (var i = 0; i < 40; i++)
        {
            _world.Tick(1 / 60f);
        }

        Assert.Equal(0f, second.Alpha);
        Assert.True(tween.IsComplete);
    }
}
