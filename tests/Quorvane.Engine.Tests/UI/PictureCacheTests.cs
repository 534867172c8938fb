/*
 * Tests a cache that keeps pictures by owner, with a byte budget and a limit on idle frames. Frame
 * numbers are passed in by hand, so ageing is exact and needs no clock. Set, TryGet and Move mark
 * a picture as used in a frame; Trim, DropOldest, DropWhere and Clear let pictures go. Whatever
 * the cache gives up is passed to its release callback, which here appends to Released, so the
 * tests compare that list and the Bytes total.
 */
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class PictureCacheTests
{
    /// <summary>A cache of named pictures that records every release, as the GPU side would free textures.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// Released.Add is handed over as the release callback. Property initialisers run before
        /// the constructor body, so the list already exists here.
        /// </summary>
        public Fixture(long budget, int idle) => Cache = new PictureCache<string, string>(budget, idle, Released.Add);

        public PictureCache<string, string> Cache { get; }

        public List<string> Released { get; } = new();
    }

    [Fact]
    public void A_picture_in_use_stays_and_one_left_idle_too_long_is_released_once()
    {
        var f = new Fixture(budget: 1000, idle: 3);
        f.Cache.Set("score", "score#1", 100, frame: 1);
        f.Cache.Set("title", "title#1", 100, frame: 1);

        // "score" is looked up in each frame before Trim and so never ages, while "title" stays at
        // frame 1 and passes the limit of 3. Trimming goes on to frame 10 to show that it is not
        // released a second time.
        for (var frame = 2; frame <= 10; frame++)
        {
            Assert.True(f.Cache.TryGet("score", frame, out var shown));
            Assert.Equal("score#1", shown);
            f.Cache.Trim(frame);
        }

        Assert.Equal(["title#1"], f.Released);
        Assert.False(f.Cache.TryGet("title", 11, out _));
        Assert.Equal(100, f.Cache.Bytes);
    }

    [Theory]
    // Over budget, the pictures used longest ago go first until the rest fit.
    [InlineData(250, new[] { "a", "b", "c" }, new[] { "a" })]
    [InlineData(150, new[] { "a", "b", "c" }, new[] { "a", "b" })]
    // Pictures of the current frame are kept even when they alone pass the budget.
    [InlineData(50, new[] { "a", "b", "c" }, new[] { "a", "b" })]
    [InlineData(300, new[] { "a", "b", "c" }, new string[0])]
    public void Over_budget_the_least_recently_used_go_first(long budget, string[] usedInOrder, string[] expectedReleased)
    {
        // The idle limit is far above the frames used, so only the budget can cause a release.
        var f = new Fixture(budget, idle: 1000);
        for (var i = 0; i < usedInOrder.Length; i++)
        {
            f.Cache.Set(usedInOrder[i], usedInOrder[i], 100, frame: i);
        }

        // Trims in the frame of the last Set, which makes "c" current. With a budget of 150,
        // dropping "a" leaves 200 bytes, still too many, so "b" goes too. With 50, the remaining
        // 100 is over budget but "c" may not be dropped.
        f.Cache.Trim(usedInOrder.Length - 1);

        Assert.Equal(expectedReleased, f.Released);
        Assert.Equal((usedInOrder.Length - expectedReleased.Length) * 100L, f.Cache.Bytes);
    }

    [Fact]
    public void A_picture_handed_to_a_new_owner_is_kept_not_released_and_counts_as_used_now()
    {
        var f = new Fixture(budget: 1000, idle: 3);
        f.Cache.Set("old score", "0", 100, frame: 1);
        f.Cache.Set("new score", "stale", 40, frame: 1);
        f.Cache.Set("title", "title", 100, frame: 1);

        // The wanted picture is passed as an argument and handed back to the test, so the lambda
        // captures nothing. Matching is by picture, and the search returns the owner that Move
        // needs.
        Assert.True(f.Cache.TryFind("0", (_, picture, used, wanted) => picture == wanted && used < 5, out var owner, out var found));
        Assert.Equal(("old score", "0"), (owner, found));
        Assert.True(f.Cache.Move(owner, "new score", frame: 5));

        // Only what the new owner had is let go; the old owner has nothing now.
        Assert.Equal(["stale"], f.Released);
        // The total started at 100 + 40 + 100 = 240, and releasing "stale" takes off its 40. The
        // moved picture keeps its 100.
        Assert.Equal(200, f.Cache.Bytes);
        Assert.False(f.Cache.TryGet("old score", 5, out _));
        Assert.False(f.Cache.Move("old score", "elsewhere", 5));

        // Used at the hand-over: idle frames count from there.
        f.Cache.Trim(7);
        Assert.Equal(["stale", "title"], f.Released);
        Assert.True(f.Cache.TryGet("new score", 7, out var shown));
        Assert.Equal("0", shown);
        Assert.False(f.Cache.TryFind("x", (_, picture, _, wanted) => picture == wanted, out _, out _));
    }

    [Fact]
    public void Room_is_made_from_the_picture_used_longest_ago_and_never_from_one_used_this_frame()
    {
        var f = new Fixture(budget: 1000, idle: 1000);
        f.Cache.Set("home", "home", 100, frame: 2);
        f.Cache.Set("title", "title", 100, frame: 1);
        f.Cache.Set("score", "score", 100, frame: 3);

        // Reports the frame of last use, not the picture: 1 belongs to "title", although "home"
        // was added before it.
        Assert.True(f.Cache.TryGetOldest(3, out var used));
        Assert.Equal(1, used);
        Assert.True(f.Cache.DropOldest(3));
        Assert.True(f.Cache.DropOldest(3));

        // The score is on screen this frame: it stays whatever room is wanted.
        Assert.False(f.Cache.DropOldest(3));
        Assert.False(f.Cache.TryGetOldest(3, out _));
        Assert.Equal(["title", "home"], f.Released);
        Assert.Equal(100, f.Cache.Bytes);
    }

    [Fact]
    public void Dropping_by_a_test_releases_just_the_pictures_it_takes()
    {
        var f = new Fixture(budget: 1000, idle: 1000);
        f.Cache.Set("gone label", "a", 100, frame: 1);
        f.Cache.Set("live label", "b", 100, frame: 1);
        f.Cache.Set("gone but fresh", "c", 100, frame: 9);

        var gone = new HashSet<string> { "gone label", "gone but fresh" };
        // Both conditions must hold. "live label" is not in the set and "gone but fresh" was used
        // in frame 9, so only the first picture goes, and the return value is the number dropped.
        Assert.Equal(1, f.Cache.DropWhere(gone, (owner, _, used, dead) => dead.Contains(owner) && used < 5));

        Assert.Equal(["a"], f.Released);
        Assert.Equal(200, f.Cache.Bytes);
        Assert.True(f.Cache.TryGet("gone but fresh", 10, out _));
    }

    [Fact]
    public void Replacing_a_picture_releases_the_old_one_and_counts_only_the_new_size()
    {
        var f = new Fixture(budget: 1000, idle: 10);
        f.Cache.Set("coins", "small", 100, frame: 1);
        f.Cache.Set("coins", "small", 300, frame: 2); // the same picture grown: nothing to release
        Assert.Empty(f.Released);
        Assert.Equal(300, f.Cache.Bytes);

        // A different picture under the same owner, so the old one is released and its 300 bytes
        // are replaced by 500 rather than added to.
        f.Cache.Set("coins", "large", 500, frame: 3);
        Assert.Equal(["small"], f.Released);
        Assert.Equal(500, f.Cache.Bytes);
        Assert.Equal(1, f.Cache.Count);
    }

    [Fact]
    public void Clear_releases_everything()
    {
        var f = new Fixture(budget: 1000, idle: 10);
        f.Cache.Set("a", "a", 10, 0);
        f.Cache.Set("b", "b", 10, 0);

        f.Cache.Clear();

        // Sorted before comparing, so the test does not depend on the order in which Clear
        // releases pictures.
        Assert.Equal(["a", "b"], f.Released.Order());
        Assert.Equal(0, f.Cache.Count);
        Assert.Equal(0, f.Cache.Bytes);
    }
}
