/*
 * Reads fonts through InterFontPackage from the assembly that Package locates, and from damaged
 * copies written to a temporary folder. A good read is checked by its first bytes and against the
 * other weight; a name not in the package must give null, and a damaged file null or an
 * IOException.
 */
using Quorvane.Engine.Raylib.UI;

namespace Quorvane.Tests.Backend;

/// <summary>The Inter TTFs read out of the font package's assembly, and what a damaged copy of it gives.</summary>
public sealed class InterFontPackageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-font-package-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("/Assets/Inter-Regular.ttf")]
    [InlineData("/Assets/Inter-Bold.ttf")]
    public void Each_weight_comes_out_as_a_whole_truetype_file(string resource)
    {
        var ttf = InterFontPackage.Read(Package(), resource);

        Assert.NotNull(ttf);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, ttf[..4]);
        // Comparing with the other weight catches a lookup that ignores the name and returns the
        // same font for both.
        Assert.NotEqual(ttf, InterFontPackage.Read(Package(), resource == "/Assets/Inter-Bold.ttf" ? "/Assets/Inter-Regular.ttf" : "/Assets/Inter-Bold.ttf"));
    }

    [Fact]
    public void A_file_the_package_does_not_hold_is_absent() =>
        Assert.Null(InterFontPackage.Read(Package(), "/Assets/Inter-Nothing.ttf"));

    /// <summary>
    /// Zero or more is the number of leading bytes kept, so 0 gives an empty file; -1 picks plain
    /// text instead.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(0x40)]
    [InlineData(0x100)]
    [InlineData(0x400)]
    [InlineData(0x4000)]
    [InlineData(-1)]
    public void A_cut_short_or_foreign_file_reads_as_absent_or_unreadable(int keep)
    {
        var bytes = File.ReadAllBytes(Package());
        var damaged = Path.Combine(_folder, "damaged.dll");
        File.WriteAllBytes(damaged, keep < 0 ? "not an assembly at all, just some text"u8.ToArray() : bytes[..keep]);

        // Absent, or an I/O error: both leave the interface on the fallback font.
        try
        {
            // Another exception type, such as BadImageFormatException, is not caught and fails the
            // test, as does a font that comes back.
            Assert.Null(InterFontPackage.Read(damaged, "/Assets/Inter-Regular.ttf"));
        }
        catch (IOException)
        {
        }
    }

    private static string Package() => InterFontPackage.Locate() ?? throw new InvalidOperationException("the font package is not restored");
}
