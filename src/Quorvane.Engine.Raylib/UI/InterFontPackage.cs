using System.Runtime.CompilerServices;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// Reads the Inter TTFs out of the font package's assembly. They sit in one manifest resource,
/// "!AvaloniaResources": int32 index length, then the index (int32 version, int32 count, count × (string path,
/// int32 offset, int32 size)), then the files, offsets counted from the end of the index.
/// </summary>
internal static unsafe class InterFontPackage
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
    [MethodImpl(MethodImplOptions.NoInlining)] // keeps the metadata reader unloaded when every atlas comes from the cache
    public static byte[]? Read(string assemblyPath, string path)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var dir = pe.PEHeaders.CorHeader!.ResourcesDirectory;
        foreach (var handle in md.ManifestResources)
        {
            var res = md.GetManifestResource(handle);
            if (md.GetString(res.Name) != "!AvaloniaResources" || !res.Implementation.IsNil)
            {
                continue;
            }

            // Read in place: the resources hold every Inter file, many times what one TTF needs.
            var block = pe.GetSectionData(dir.RelativeVirtualAddress);
            var start = (int)res.Offset;
            if (start < 0 || start + 4 > block.Length)
            {
                return null;
            }

            var length = BitConverter.ToInt32(new ReadOnlySpan<byte>(block.Pointer + start, 4));
            if (length < 0 || start + 4L + length > block.Length)
            {
                return null;
            }

            using var reader = new BinaryReader(new UnmanagedMemoryStream(block.Pointer + start + 4, length));
            var indexLength = reader.ReadInt32();
            long dataStart = 4 + indexLength;
            reader.ReadInt32(); // index version
            var count = reader.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                var entry = reader.ReadString();
                var offset = reader.ReadInt32();
                var size = reader.ReadInt32();
                if (entry == path)
                {
                    reader.BaseStream.Position = dataStart + offset;
                    return reader.ReadBytes(size);
                }
            }
        }

        return null;
    }
}
