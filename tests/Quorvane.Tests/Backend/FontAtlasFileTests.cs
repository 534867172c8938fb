/*
 * Checks the cache file that stores a packed font atlas under a key. Write puts the key and atlas
 * on disk, and TryRead gives the atlas back only when the key matches and the content is whole and
 * consistent; otherwise it returns null. The tests go through PathOf into a temporary folder.
 * xUnit builds a new instance for each test case, so cases share no files, and Dispose removes the
 * folder.
 */
using Quorvane.Engine.Raylib.UI;

namespace Quorvane.Tests.Backend;

public sealed class FontAtlasFileTests : IDisposable
{
    /// <summary>
    /// The tests alter this text by replacing "|48|" and "|200", so each of those pieces must stay
    /// present and occur once.
    /// </summary>
    private const string Key = "v1|/Assets/Inter-Bold.ttf|48|1234|/fonts/inter.dll|100|200";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quorvane-atlas-");

    private string PathOf(string name) => Path.Combine(_folder.FullName, name);

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void An_atlas_comes_back_as_it_was_written()
    {
        var atlas = SmallAtlas(seed: 1);
        FontAtlasFile.Write(PathOf("a.atlas"), Key, atlas);

        var read = FontAtlasFile.TryRead(PathOf("a.atlas"), Key);

        Assert.NotNull(read);
        Assert.Equal((atlas.BaseSize, atlas.Padding, atlas.Width, atlas.Height), (read.BaseSize, read.Padding, read.Width, read.Height));
        Assert.Equal(atlas.Glyphs, read.Glyphs);
        Assert.Equal(atlas.Coverage, read.Coverage);
    }

    [Fact]
    public void Another_font_size_or_glyph_set_is_not_served_from_the_file()
    {
        FontAtlasFile.Write(PathOf("a.atlas"), Key, SmallAtlas(seed: 1));

        Assert.Null(FontAtlasFile.TryRead(PathOf("a.atlas"), Key.Replace("|48|", "|96|", StringComparison.Ordinal)));
        Assert.Null(FontAtlasFile.TryRead(PathOf("a.atlas"), Key.Replace("|200", "|201", StringComparison.Ordinal)));
        Assert.Null(FontAtlasFile.TryRead(PathOf("missing.atlas"), Key));
    }

    [Theory]
    [InlineData("truncated in the pixels", -10)]
    [InlineData("truncated in the glyphs", 60)]
    [InlineData("one byte too many", 1)]
    [InlineData("empty", 0)]
    public void A_damaged_file_reads_as_absent(string damage, int change)
    {
        var path = PathOf("a.atlas");
        FontAtlasFile.Write(path, Key, SmallAtlas(seed: 2));
        var bytes = File.ReadAllBytes(path);
        // The two named cases ignore the number and must come first: "one byte too many" carries
        // 1, which the last arm would read as keeping a single byte. A negative change cuts from
        // the end, so -10 drops the last ten bytes; a positive one keeps that many from the start.
        var damaged = damage switch
        {
            "empty" => [],
            "one byte too many" => [.. bytes, 0],
            _ when change < 0 => bytes[..^(-change)],
            _ => bytes[..change],
        };
        File.WriteAllBytes(path, damaged);

        Assert.Null(FontAtlasFile.TryRead(path, Key));
    }

    [Fact]
    public void A_glyph_outside_the_atlas_makes_the_file_unusable()
    {
        var good = SmallAtlas(seed: 3);
        // The last glyph now starts at 39 and is 5 wide, ending at 44 in an atlas 40 wide. The
        // file itself is well formed, so only a bounds check on reading can reject it.
        var bad = new FontAtlas(good.BaseSize, good.Padding, good.Width, good.Height, good.Coverage, [.. good.Glyphs[..^1], good.Glyphs[^1] with { X = good.Width - 1, Width = 5 }]);
        FontAtlasFile.Write(PathOf("a.atlas"), Key, bad);

        Assert.Null(FontAtlasFile.TryRead(PathOf("a.atlas"), Key));
    }

    [Fact]
    public void Writing_again_replaces_the_file_whole_and_leaves_nothing_behind()
    {
        var path = PathOf("a.atlas");
        FontAtlasFile.Write(path, Key, SmallAtlas(seed: 4));
        var second = SmallAtlas(seed: 5);
        FontAtlasFile.Write(path, Key, second);

        Assert.Equal(second.Coverage, FontAtlasFile.TryRead(path, Key)!.Coverage);
        // A temporary file left beside the atlas would show up here.
        Assert.Equal(["a.atlas"], _folder.GetFiles().Select(f => f.Name));
    }

    /// <summary>
    /// Only the coverage bytes depend on the seed, and equal seeds give equal bytes; sizes and
    /// glyphs stay fixed. Tests that must tell two atlases apart therefore compare Coverage.
    /// </summary>
    private static FontAtlas SmallAtlas(int seed)
    {
        var random = new Random(seed);
        const int Width = 40, Height = 24;
        var coverage = new byte[Width * Height];
        random.NextBytes(coverage);
        GlyphMetrics[] glyphs =
        [
            new('A', 1, 2, 10, 4, 4, 8, 12),
            new('b', 0, 1, 9, 20, 4, 7, 13),
            new(' ', 0, 0, 5, 32, 4, 0, 0),
        ];
        return new FontAtlas(48, 4, Width, Height, coverage, glyphs);
    }
}
