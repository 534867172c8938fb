/*
 * Finds where named functions sit in a library already loaded into this process, including ones it
 * does not export. `RaylibInput.Hook` first passes an exported function's address to `MappedFile`
 * to get the library's path, then gives that path to `Functions`. The offsets returned are not
 * callable as they stand: the caller subtracts the exported function's offset from its real
 * address to get the load base, then adds that base to the others. No state is kept between calls,
 * and each call to `Functions` reads the whole file again.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Quorvane.Engine.Raylib.Input;

/// <summary>
/// Function addresses read from the symbol table of a loaded 64-bit ELF library: the GLFW inside our raylib build is
/// linked in without exports, and its full symbol table is the one way to reach it.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The file of the library mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    public static string? MappedFile(nint address)
    {
        // A read or parse failure ends in the same null as an address that no file-backed mapping
        // covers, so callers have one case to handle.
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // A line starts with a hexadecimal range: in "7f00-7f10 r-xp" the dash is at 4 and
                // the space at 9, giving 0x7f00 up to but not including 0x7f10.
                var dash = line.IndexOf('-');
                var space = line.IndexOf(' ');
                if (dash <= 0 || space <= dash)
                {
                    continue;
                }

                var start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                var end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                var slash = line.IndexOf('/');
                if ((ulong)address >= start && (ulong)address < end && slash > 0)
                {
                    return line[slash..].Trim();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
        }

        return null;
    }

    /// <summary>
    /// The values (offsets from the load address) of the named functions; a name missing, or defined twice with two
    /// values, is left out.
    /// </summary>
    public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        ReadOnlySpan<byte> elf = File.ReadAllBytes(path);
        // Only 64-bit little-endian ELF passes, since the fixed offsets and the readers below
        // assume that layout.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        // Damaged offsets throw from here on, through `checked` or `Slice`; `Hook` catches these
        // and falls back to sampled input.
        var sectionsAt = checked((int)U64(elf, 0x28));
        var sectionSize = U16(elf, 0x3A);
        var sectionCount = U16(elf, 0x3C);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = elf.Slice(sectionsAt + s * sectionSize, 64);
            if (U32(header, 4) != SymbolTable)
            {
                continue;
            }

            // The symbol table's header holds the index of the section with its names.
            var strings = elf.Slice(sectionsAt + (int)U32(header, 40) * sectionSize, 64);
            var names0 = checked((int)U64(strings, 24));
            var symbols = elf.Slice(checked((int)U64(header, 24)), checked((int)U64(header, 32)));
            // The minimum of 24 keeps the loop advancing when the entry size is given as zero.
            var entry = Math.Max(24, (int)U64(header, 56));
            for (var at = 0; at + 24 <= symbols.Length; at += entry)
            {
                var sym = symbols.Slice(at, 24);
                // The low four bits hold the symbol's type; a value of 0 gives no address to use.
                if ((sym[4] & 0xf) != FunctionType || U64(sym, 8) == 0)
                {
                    continue;
                }

                var name = Name(elf, names0 + (int)U32(sym, 0));
                if (!names.Contains(name))
                {
                    continue;
                }

                var value = U64(sym, 8);
                if (found.TryGetValue(name, out var earlier) && earlier != value)
                {
                    twice.Add(name);
                }

                found[name] = value;
            }
        }

        // Removal waits until the end: with values 0x10, 0x20, 0x20, dropping the name at the
        // second would let the third put it back.
        foreach (var name in twice)
        {
            found.Remove(name);
        }

        return found;
    }

    private static string Name(ReadOnlySpan<byte> elf, int at)
    {
        var end = elf[at..].IndexOf((byte)0);
        return end < 0 ? "" : Encoding.ASCII.GetString(elf.Slice(at, end));
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
