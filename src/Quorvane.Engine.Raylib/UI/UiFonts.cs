using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// The interface fonts: Inter Regular and Bold, read out of the font package that restore brings, each rasterised at
/// <see cref="BaseSize"/> and <see cref="SmallSize"/> pixels with mipmaps, so labels stay crisp from small to large;
/// raylib's own font when the package cannot be found. <see cref="Prepare"/> rasterises (or reads from its cache
/// folder) on a background thread while the window opens; each face is uploaded when a label first needs it, on the
/// window's thread. Unload before CloseWindow.
/// </summary>
public static class UiFonts
{
    /// <summary>Pixel height of the large atlas: a 96-unit label on a full-size window is drawn 1:1.</summary>
    public const int BaseSize = 96;

    /// <summary>Pixel height of the atlas for text drawn at this size or smaller.</summary>
    public const int SmallSize = 48;

    /// <summary>Raised when the way an atlas is built or stored changes, so old cache files are rebuilt.</summary>
    private const int CacheVersion = 1;

    // Small faces first: a window at its default size draws most labels with them.
    private static readonly (FontWeight Weight, int Size, string Resource)[] Slots =
    {
        (FontWeight.Regular, SmallSize, "/Assets/Inter-Regular.ttf"),
        (FontWeight.Bold, SmallSize, "/Assets/Inter-Bold.ttf"),
        (FontWeight.Regular, BaseSize, "/Assets/Inter-Regular.ttf"),
        (FontWeight.Bold, BaseSize, "/Assets/Inter-Bold.ttf"),
    };

    private static readonly FontFace?[] Faces = new FontFace?[Slots.Length];
    private static Task<FontAtlas?>[]? s_atlases;
    private static FontFace? s_fallback;

    /// <summary>
    /// Starts rasterising both weights at both sizes on a background thread, each atlas read from
    /// <paramref name="cacheFolder"/> when a file there was built from the same font, size and glyphs, and written
    /// there when not. Null keeps no cache. A second call does nothing. Needs no window.
    /// </summary>
    public static void Prepare(string? cacheFolder)
    {
        // The interface asks every frame; the start's closure is made only when there is something to start.
        if (s_atlases is null)
        {
            Start(cacheFolder);
        }
    }

    private static void Start(string? cacheFolder)
    {
        var done = Slots.Select(_ => new TaskCompletionSource<FontAtlas?>(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        s_atlases = done.Select(d => d.Task).ToArray();
        _ = Task.Run(() =>
        {
            try
            {
                PrepareAll(cacheFolder, done);
            }
            finally
            {
                // Whatever went wrong, no label waits forever: the faces not made fall back.
                Array.ForEach(done, d => d.TrySetResult(null));
            }
        });
    }

    /// <summary>Prepares without a cache unless <see cref="Prepare"/> came first.</summary>
    public static void Load() => Prepare(null);

    public static void Unload()
    {
        for (var i = 0; i < Faces.Length; i++)
        {
            Faces[i]?.Unload();
            Faces[i] = null;
        }

        // The fallback font belongs to raylib; it owns nothing to unload.
        s_fallback = null;
        if (s_atlases is not null)
        {
            Task.WaitAll(s_atlases);
        }

        s_atlases = null;
    }

    /// <summary>
    /// Uploads every atlas now, waiting for those still being made; needs the window's OpenGL context. Called before
    /// the start-up collection, their rasters go with the rest of the start-up's garbage instead of staying behind
    /// where no collection comes to look again.
    /// </summary>
    public static void UploadAll()
    {
        for (var slot = 0; slot < Faces.Length; slot++)
        {
            _ = Faces[slot] ?? Upload(slot);
        }
    }

    /// <summary>The large raylib font of a weight (loading on first use).</summary>
    public static Font Get(FontWeight weight) => Face(weight, BaseSize).Font;

    /// <summary>The face to draw a weight at <paramref name="pixelSize"/> screen pixels.</summary>
    internal static FontFace Face(FontWeight weight, float pixelSize)
    {
        var small = pixelSize <= SmallSize * 1.05f;
        var slot = (weight == FontWeight.Bold ? 1 : 0) + (small ? 0 : 2);
        return Faces[slot] ?? Upload(slot);
    }

    private static FontFace Upload(int slot)
    {
        Load();
        var atlas = s_atlases![slot].GetAwaiter().GetResult();
        if (atlas is null)
        {
            return s_fallback ??= new FontFace(Raylib_cs.Raylib.GetFontDefault(), owned: false);
        }

        return Faces[slot] = FontFace.FromAtlas(atlas);
    }

    private static void PrepareAll(string? cacheFolder, TaskCompletionSource<FontAtlas?>[] done)
    {
        var package = InterFontPackage.Locate();
        if (package is null)
        {
            Array.ForEach(done, d => d.SetResult(null));
            return;
        }

        var codepoints = FontFace.Codepoints();
        var info = new FileInfo(package);

        // What every atlas of this font package and glyph set shares in its cache key.
        var built = FormattableString.Invariant($"{Hash(codepoints)}|{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}");

        // Each weight is read out of the package once for both its sizes.
        var fonts = new Dictionary<string, byte[]?>();
        for (var i = 0; i < Slots.Length; i++)
        {
            var (weight, size, resource) = Slots[i];
            var key = FormattableString.Invariant($"v{CacheVersion}|{resource}|{size}|{built}");
            var path = cacheFolder is null ? null : Path.Combine(cacheFolder, FormattableString.Invariant($"inter-{weight.ToString().ToLowerInvariant()}-{size}.atlas"));
            try
            {
                var atlas = path is null ? null : FontAtlasFile.TryRead(path, key);
                if (atlas is null && (fonts.TryGetValue(resource, out var read) ? read : fonts[resource] = InterFontPackage.Read(package, resource)) is { } ttf)
                {
                    atlas = FontAtlasBuilder.Build(ttf, size, codepoints);
                    if (path is not null)
                    {
                        TryWrite(path, key, atlas);
                    }
                }

                done[i].SetResult(atlas);
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
            {
                done[i].SetResult(null);
            }
        }
    }

    private static void TryWrite(string path, string key, FontAtlas atlas)
    {
        try
        {
            FontAtlasFile.Write(path, key, atlas);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start the time to rasterise again.
        }
    }

    private static uint Hash(int[] codepoints)
    {
        var h = 2166136261u;
        foreach (var c in codepoints)
        {
            h = (h ^ (uint)c) * 16777619u;
        }

        return h;
    }
}
