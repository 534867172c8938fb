using System.Runtime.InteropServices;
using Quorvane.Engine.Raylib.Input;

namespace Quorvane.Tests.Backend;

/// <summary>The shipped raylib library, read as the window's input reads it to reach GLFW's callbacks.</summary>
public sealed class ElfSymbolsTests
{
    [Fact]
    public void The_shipped_raylib_keeps_every_function_the_ordered_input_needs_at_one_load_address()
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(library, "GetWindowHandle");
        var other = NativeLibrary.GetExport(library, "InitWindow");
        var path = ElfSymbols.MappedFile(anchor);
        Assert.NotNull(path);

        var found = ElfSymbols.Functions(path, RaylibInput.Needed.Append("InitWindow").ToArray());

        Assert.Equal(RaylibInput.Needed.Order(), found.Keys.Where(RaylibInput.Needed.Contains).Order());

        // Two exports give the same load address: the values are offsets of this very file.
        Assert.Equal((ulong)anchor - found["GetWindowHandle"], (ulong)other - found["InitWindow"]);
    }

    [Fact]
    public void A_file_that_is_not_an_elf_library_gives_no_symbols()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, new string('x', 200));
            Assert.Empty(ElfSymbols.Functions(path, RaylibInput.Needed));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
