using System.Reflection;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// Reads the Inter TTFs out of the font package's assembly. They sit in its one managed resource: an index of the
/// files and then the files.
/// </summary>
internal static class InterFontPackage
{
    public const string FileName = "Avalonia.Fonts.Inter.dll";
    private const string PackageId = "avalonia.fonts.inter";

    /// <summary>The package's assembly: next to the program, else in the NuGet package folder; null if nowhere.</summary>
    public static string? Locate()
    {
        var local = Path.Combine(AppContext.BaseDirectory, "Fonts", FileName);
        if (File.Exists(local))
        {
            return local;
        }

        var version = typeof(InterFontPackage).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "InterFontPackageVersion")?.Value;
        if (version is null)
        {
            return null;
        }

        var roots = new List<string>();
        if (Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } custom)
        {
            roots.Add(custom);
        }

        roots.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages"));
        foreach (var root in roots)
        {
            var lib = Path.Combine(root, PackageId, version, "lib");
            if (!Directory.Exists(lib))
            {
                continue;
            }

            foreach (var dir in Directory.GetDirectories(lib))
            {
                var candidate = Path.Combine(dir, FileName);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>The bytes of the resource at <paramref name="path"/> (for example "/Assets/Inter-Bold.ttf"), or null.</summary>
    /// <remarks>
    /// Read straight from the file: the PE headers give the CLI header, which gives the managed resources, a run of
    /// length-prefixed blobs; the blob whose index names <paramref name="path"/> holds it. A metadata reader would
    /// load a megabyte of library code to find one blob in an assembly that has only this one.
    /// </remarks>
    public static byte[]? Read(string assemblyPath, string path)
    {
        using var file = File.OpenRead(assemblyPath);
        using var reader = new BinaryReader(file);
        if (ResourcesAt(reader) is not { } resources)
        {
            return null;
        }

        for (long at = resources.Offset, end = resources.Offset + resources.Size; at + 4 <= end;)
        {
            file.Position = at;
            var length = reader.ReadInt32();
            if (length < 0 || at + 4 + length > end)
            {
                return null;
            }

            if (FindInBlob(reader, at + 4, length, path) is { } bytes)
            {
                return bytes;
            }

            // Blobs are aligned to 8 bytes.
            at = (at + 4 + length + 7) & ~7L;
        }

        return null;
    }

    /// <summary>Where the managed resources lie in the file, or null when it is not a .NET assembly.</summary>
    private static (long Offset, long Size)? ResourcesAt(BinaryReader reader)
    {
        var file = reader.BaseStream;
        if (file.Length < 0x40 || reader.ReadUInt16() != 0x5A4D)
        {
            return null; // no "MZ"
        }

        file.Position = 0x3C;
        var pe = reader.ReadInt32();
        if (pe <= 0 || pe + 24 > file.Length)
        {
            return null;
        }

        file.Position = pe;
        if (reader.ReadUInt32() != 0x00004550)
        {
            return null; // no "PE\0\0"
        }

        file.Position = pe + 6;
        int sections = reader.ReadUInt16();
        file.Position = pe + 20;
        int optionalSize = reader.ReadUInt16();
        var optional = pe + 24;
        file.Position = optional;
        var directories = reader.ReadUInt16() switch
        {
            0x10B => optional + 96,  // PE32
            0x20B => optional + 112, // PE32+
            _ => -1,
        };
        if (directories < 0 || directories + (15 * 8) > optional + optionalSize)
        {
            return null;
        }

        // The 15th data directory is the CLI header.
        file.Position = directories + (14 * 8);
        var cliRva = reader.ReadUInt32();
        var table = optional + optionalSize;
        if (FileOffset(reader, table, sections, cliRva) is not { } cli)
        {
            return null;
        }

        file.Position = cli + 24;
        var resourcesRva = reader.ReadUInt32();
        var resourcesSize = reader.ReadUInt32();
        return resourcesSize == 0 || FileOffset(reader, table, sections, resourcesRva) is not { } offset || offset + resourcesSize > file.Length
            ? null
            : (offset, resourcesSize);
    }

    private static long? FileOffset(BinaryReader reader, long table, int sections, uint rva)
    {
        for (var i = 0; i < sections; i++)
        {
            reader.BaseStream.Position = table + (i * 40) + 8;
            var virtualSize = reader.ReadUInt32();
            var virtualAddress = reader.ReadUInt32();
            var rawSize = reader.ReadUInt32();
            var rawPointer = reader.ReadUInt32();
            if (rva >= virtualAddress && rva < virtualAddress + Math.Max(virtualSize, rawSize))
            {
                return rawPointer + (long)(rva - virtualAddress);
            }
        }

        return null;
    }

    /// <summary>
    /// The file at <paramref name="path"/> in a blob laid out as int32 index length, then the index (int32 version,
    /// int32 count, count × (string path, int32 offset, int32 size)), then the files, offsets counted from the end
    /// of the index; null when the blob is not such an index or does not name the file.
    /// </summary>
    private static byte[]? FindInBlob(BinaryReader reader, long start, int length, string path)
    {
        try
        {
            reader.BaseStream.Position = start;
            var indexLength = reader.ReadInt32();
            long dataStart = start + 4 + indexLength;
            if (indexLength < 8 || 4L + indexLength > length)
            {
                return null;
            }

            reader.ReadInt32(); // index version
            var count = reader.ReadInt32();
            for (var i = 0; i < count && reader.BaseStream.Position < dataStart; i++)
            {
                var entry = reader.ReadString();
                var offset = reader.ReadInt32();
                var size = reader.ReadInt32();
                if (entry == path)
                {
                    if (offset < 0 || size < 0 || dataStart + offset + size > start + length)
                    {
                        return null;
                    }

                    reader.BaseStream.Position = dataStart + offset;
                    return reader.ReadBytes(size);
                }
            }
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException)
        {
            // Some other resource: not an index.
        }

        return null;
    }
}
