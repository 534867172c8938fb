using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tests.Core;

/// <summary>
/// Removals from a long list wait in a set until the list is next read. A registry keeps its own set across levels;
/// other lists hand theirs back to a pool. Either way, every level's leaving members must go, and only they.
/// </summary>
public sealed class DeferredRemovalListTests
{
    private sealed class Item(int n)
    {
        public int N { get; } = n;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(1024)]
    public void Each_level_the_leaving_members_go_and_the_rest_stay_in_order(int keptSetRoom)
    {
        var list = new DeferredRemovalList<Item>(keptSetRoom);
        var other = new DeferredRemovalList<Item>();
        var next = 0;
        for (var level = 0; level < 4; level++)
        {
            // A level's members join; every third of all present leaves, the newest last, as a level end does.
            for (var i = 0; i < 30 + (level * 20); i++)
            {
                list.Add(new Item(next++));
            }

            var leaving = list.Items.Where(item => item.N % 3 == level % 3).ToList();
            var staying = list.Items.Except(leaving).Select(item => item.N).ToList();
            foreach (var item in leaving)
            {
                list.Remove(item);
            }

            // Another list's removals meanwhile, which may take a pooled set of their own.
            var theirs = Enumerable.Range(0, 12).Select(i => new Item(-i)).ToList();
            theirs.ForEach(other.Add);
            theirs.Take(6).ToList().ForEach(other.Remove);

            Assert.Equal(staying, list.Items.Select(item => item.N));
            Assert.Equal(Enumerable.Range(6, 6).Select(i => -i), other.Items.Skip(other.Items.Count - 6).Select(item => item.N));
        }
    }
}
