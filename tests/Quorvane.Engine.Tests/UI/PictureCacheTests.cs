using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public sealed class PictureCacheTests
{
    /// <summary>A cache of named pictures that records every release, as the GPU side would free textures.</summary>
    private sealed class Fixture
    {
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
        var f = new Fixture(budget, idle: 1000);
        for (var i = 0; i < usedInOrder.Length; i++)
        {
            f.Cache.Set(usedInOrder[i], usedInOrder[i], 100, frame: i);
        }

        f.Cache.Trim(usedInOrder.Length - 1);

        Assert.Equal(expectedReleased, f.Released);
        Assert.Equal((usedInOrder.Length - expectedReleased.Length) * 100L, f.Cache.Bytes);
    }

    [Fact]
    public void Replacing_a_picture_releases_the_old_one_and_counts_only_the_new_size()
    {
        var f = new Fixture(budget: 1000, idle: 10);
        f.Cache.Set("coins", "small", 100, frame: 1);
        f.Cache.Set("coins", "small", 300, frame: 2); // the same picture grown: nothing to release
        Assert.Empty(f.Released);
        Assert.Equal(300, f.Cache.Bytes);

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

        Assert.Equal(["a", "b"], f.Released.Order());
        Assert.Equal(0, f.Cache.Count);
        Assert.Equal(0, f.Cache.Bytes);
    }
}
