/*
 * Checks MipChain, which lays a picture and its successively halved copies in one buffer, from
 * full size down to one texel. The tests cover the level count, the averaging, the odd-edge rule
 * and the buffer sizes refused.
 */
using Quorvane.Engine.Raylib.Rendering;

namespace Quorvane.Tests.Backend;

public sealed class MipChainTests
{
    /// <summary>
    /// Halving rounds down and a side stops at 1: 5x1 goes 5, 2, 1, so three levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 1, 3)]
    [InlineData(840, 855, 10)]
    [InlineData(768, 128, 10)]
    public void The_chain_goes_down_to_one_texel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void Each_level_averages_the_two_by_two_texels_above_it()
    {
        // Two channels: the second level of a 2x2 is the rounded mean of each channel.
        byte[] top = [0, 10, 255, 20, 100, 30, 1, 41];
        var chain = MipChain.Build(top, 2, 2, 2);

        Assert.Equal(MipChain.Bytes(2, 2, 2), chain.Length);
        Assert.Equal(top, chain[..8]);
        // Channels are interleaved: 358 / 4 gives 89 and 103 / 4 gives 25.
        Assert.Equal(new byte[] { (0 + 255 + 100 + 1 + 2) / 4, (10 + 20 + 30 + 41 + 2) / 4 }, chain[8..]);
    }

    [Fact]
    public void An_odd_edge_repeats_its_last_texel()
    {
        byte[] top = [10, 20, 200];
        var chain = MipChain.Build(top, 3, 1, 1);

        // 3x1 -> 1x1 -> done: the one texel of level 1 averages texels 0 and 1.
        Assert.Equal(new byte[] { 10, 20, 200, 15 }, chain);
    }

    [Fact]
    public void A_uniform_picture_stays_the_same_at_every_level()
    {
        var top = Enumerable.Repeat((byte)173, 37 * 21 * 4).ToArray();
        var chain = MipChain.Build(top, 37, 21, 4);

        Assert.Equal(MipChain.Bytes(37, 21, 4), chain.Length);
        Assert.All(chain, b => Assert.Equal(173, b));
    }

    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused()
    {
        // Build takes the top level alone, 4 bytes here; Fill refuses those 4, which leave no room
        // for the 1x1 level.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[5], 2, 2, 1));
        Assert.Throws<ArgumentException>(() => MipChain.Fill(new byte[4], 2, 2, 1));
    }
}
