/*
 * Exercises ShelfAllocator, which hands out rectangular slots inside a fixed area and stacks them
 * in horizontal shelves from the top down. The tests see it only through Allocate, Free, Reset and
 * UsedHeight, so they pin down placement and reuse without reading its internal lists. Allocate
 * answers false when a slot cannot be placed, and its out values matter only when it answers true.
 * Each test builds its own allocator, so no state passes between them.
 */
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class ShelfAllocatorTests
{
    [Fact]
    public void Slots_never_overlap_and_stay_inside_until_it_is_full()
    {
        var shelves = new ShelfAllocator(256, 128);
        var given = new List<(int X, int Y, int W, int H)>();
        // Mixed widths and heights force several shelves. Some requests may be refused, so only
        // accepted slots are checked and at least five must be accepted.
        var sizes = new[] { (96, 32), (64, 32), (128, 48), (96, 28), (32, 16), (200, 40), (64, 32), (64, 48) };
        foreach (var (w, h) in sizes)
        {
            if (shelves.Allocate(w, h, out var x, out var y))
            {
                given.Add((x, y, w, h));
            }
        }

        Assert.True(given.Count >= 5);
        foreach (var a in given)
        {
            // The largest legal X is the area's width less the slot's own, so a slot 96 wide may
            // start no further right than 160.
            Assert.InRange(a.X, 0, 256 - a.W);
            Assert.InRange(a.Y, 0, 128 - a.H);
            foreach (var b in given)
            {
                if (a != b)
                {
                    // Touching edges do not count as overlap: a slot at X 0 with width 96 and
                    // another at X 96 give 96 < 96, which is false.
                    Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
                }
            }
        }
    }

    [Theory]
    [InlineData(300, 10)] // wider than the area
    [InlineData(10, 200)] // taller than the area
    [InlineData(0, 10)]
    public void A_slot_that_cannot_fit_is_refused(int width, int height)
    {
        var shelves = new ShelfAllocator(256, 128);
        Assert.False(shelves.Allocate(width, height, out _, out _));
    }

    [Fact]
    public void When_full_it_refuses_until_reset_and_then_starts_at_the_top()
    {
        var shelves = new ShelfAllocator(64, 64);
        Assert.True(shelves.Allocate(64, 32, out _, out _));
        // Two slots 32 high use up the area's 64, so the second must start at Y 32 and even a 16
        // by 16 slot then finds no room.
        Assert.True(shelves.Allocate(64, 32, out _, out var second));
        Assert.Equal(32, second);
        Assert.False(shelves.Allocate(16, 16, out _, out _));

        shelves.Reset();
        Assert.True(shelves.Allocate(16, 16, out var x, out var y));
        Assert.Equal((0, 0), (x, y));
    }

    [Fact]
    public void A_short_slot_does_not_take_room_on_a_much_taller_shelf()
    {
        var shelves = new ShelfAllocator(256, 256);
        shelves.Allocate(32, 64, out _, out _);
        // The first shelf still has 224 of its width free, but a slot 16 high would waste three
        // quarters of its 64, so a new shelf opens at Y 64.
        shelves.Allocate(32, 16, out _, out var y);
        Assert.Equal(64, y);
    }

    /// <summary>
    /// The slot given back is 64 by 32. A 48 by 32 request covers three quarters of it and reuses
    /// it, a 16 by 16 request covers only an eighth and does not, and 80 is simply too wide.
    /// </summary>
    [Theory]
    // The slot given back fits: it is handed out again, and nothing new is taken.
    [InlineData(64, 32, true)]
    [InlineData(48, 32, true)]
    // Too small, or so large that handing it out would waste most of it: a fresh slot instead.
    [InlineData(80, 32, false)]
    [InlineData(16, 16, false)]
    public void A_slot_given_back_is_handed_out_again_when_it_fits_snugly(int width, int height, bool reused)
    {
        var shelves = new ShelfAllocator(256, 256);
        shelves.Allocate(64, 32, out var x, out var y);
        shelves.Allocate(64, 32, out _, out _);
        shelves.Free(x, y, 64, 32);
        // Read after Free, so an equal value later proves that the reuse opened no new shelf.
        var used = shelves.UsedHeight;

        Assert.True(shelves.Allocate(width, height, out var nx, out var ny));

        Assert.Equal(reused, (nx, ny) == (x, y));
        if (reused)
        {
            Assert.Equal(used, shelves.UsedHeight);
            Assert.True(shelves.Allocate(width, height, out var again, out var againY));
            Assert.NotEqual((x, y), (again, againY)); // handed out once, not twice
        }
    }

    [Fact]
    public void Reset_forgets_the_slots_given_back()
    {
        var shelves = new ShelfAllocator(64, 64);
        shelves.Allocate(64, 32, out _, out _);
        shelves.Allocate(64, 32, out var x, out var y);
        shelves.Free(x, y, 64, 32);

        shelves.Reset();
        shelves.Allocate(64, 32, out _, out _);
        // Two slots fill the area again. Had the freed slot survived Reset, the third request
        // would succeed and hand out space already in use.
        Assert.True(shelves.Allocate(64, 32, out _, out var second));
        Assert.Equal(32, second);
        Assert.False(shelves.Allocate(64, 32, out _, out _));
    }
}
