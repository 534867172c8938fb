using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// The interface fonts: Inter Regular and Bold, read out of the font package that restore brings, each rasterised at
/// a large and a small pixel size with mipmaps, so labels stay crisp from small to large; raylib's own font when the
/// package cannot be found. The sizes follow the scale the canvas is drawn at (<see cref="TierFor"/>): a larger or
/// high-DPI window gets atlases rasterised that much larger, never an upscaled small one. <see cref="Prepare"/>
/// rasterises (or reads from its cache folder) on a background thread while the window opens; each face is uploaded
/// when a label first needs it, on the window's thread. Unload before CloseWindow.
/// </summary>
public static class UiFonts
{
    /// <summary>Pixel height of the large atlas at tier 1: a 96-unit label on a full-size window is drawn 1:1.</summary>
    public const int BaseSize = 96;

    /// <summary>Pixel height of the atlas for text drawn at this size or smaller, at tier 1.</summary>
    public const int SmallSize = 48;

    /// <summary>Raised when the way an atlas is built or stored changes, so old cache files are rebuilt.</summary>
    private const int CacheVersion = 1;

    // Small faces first: a window at its default size draws most labels with them.
    private static readonly (FontWeight Weight, bool Small, string Resource)[] Slots =
    {
        (FontWeight.Regular, true, "/Assets/Inter-Regular.ttf"),
        (FontWeight.Bold, true, "/Assets/Inter-Bold.ttf"),
        (FontWeight.Regular, false, "/Assets/Inter-Regular.ttf"),
        (FontWeight.Bold, false, "/Assets/Inter-Bold.ttf"),
    };

    private static readonly FontFace?[] Faces = new FontFace?[Slots.Length];
    private static Task<FontAtlas?>[]? _atlases;
    private static FontFace? _fallback;
    private static string? _cacheFolder;
    private static float _tier = 1f;

    // Sharper atlases being made for a canvas drawn larger now; the faces above draw until all of them are ready.
    private static Task<FontAtlas?>[]? _next;
    private static float _nextTier;

    /// <summary>The factor the atlas sizes are rasterised at (1: <see cref="BaseSize"/> and <see cref="SmallSize"/>).</summary>
    public static float Tier => _tier;

    /// <summary>Moves on each time the faces change; pictures painted with older faces are painted again.</summary>
    public static int Generation { get; private set; }

    /// <summary>
    /// The atlas size factor for a canvas drawn at <paramref name="canvasScale"/> window pixels per canvas unit: the
    /// largest labels are about 150 units, so at a scale of 0.5 (the default window) the tier-1 atlases draw them
    /// without upscaling, and every further quarter of scale takes a half step more, up to 4.
    /// </summary>
    public static float TierFor(float canvasScale) =>
        float.IsFinite(canvasScale) ? Math.Clamp(MathF.Ceiling(canvasScale * 4f - 0.01f) / 2f, 1f, 4f) : 1f;

    /// <summary>The pixel height of the small or large atlas at <paramref name="tier"/>.</summary>
    public static int SizeAt(bool small, float tier) => (int)MathF.Round((small ? SmallSize : BaseSize) * tier);

    /// <summary>
    /// Starts rasterising both weights at both sizes for a canvas drawn at <paramref name="canvasScale"/> on a
    /// background thread, each atlas read from <paramref name="cacheFolder"/> when a file there was built from the
    /// same font, size and glyphs, and written there when not. Null keeps no cache. A second call does nothing (see
    /// <see cref="Follow"/>). Needs no window.
    /// </summary>
    public static void Prepare(string? cacheFolder, float canvasScale = 0.5f)
    {
        // The interface asks every frame; the start's closure is made only when there is something to start.
        if (_atlases is null)
        {
            _cacheFolder = cacheFolder;
            _tier = TierFor(canvasScale);
            _atlases = Start(cacheFolder, _tier);
        }
        else if (_next is not null)
        {
            TakeNext();
        }
    }

    /// <summary>
    /// The canvas is now drawn at <paramref name="canvasScale"/>. When that wants atlases of another size, they are
    /// made on a background thread; faces not uploaded yet are simply made at the new size, uploaded ones keep drawing
    /// until the new ones are all ready. On the window's thread.
    /// </summary>
    public static void Follow(float canvasScale)
    {
        var tier = TierFor(canvasScale);
        if (_atlases is null || (tier == _tier && _next is null) || (_next is not null && tier == _nextTier))
        {
            return;
        }

        if (Array.TrueForAll(Faces, f => f is null))
        {
            // Nothing drawn yet: the atlases still being made are dropped (they finish into the cache all the same).
            _tier = tier;
            _next = null;
            _atlases = Start(_cacheFolder, tier);
            return;
        }

        _nextTier = tier;
        _next = Start(_cacheFolder, tier);
    }

    private static void TakeNext()
    {
        if (!Array.TrueForAll(_next!, t => t.IsCompleted))
        {
            return;
        }

        for (var i = 0; i < Faces.Length; i++)
        {
            Faces[i]?.Unload();
            Faces[i] = null;
        }

        _atlases = _next;
        _tier = _nextTier;
        _next = null;
        Generation++;
    }

    private static Task<FontAtlas?>[] Start(string? cacheFolder, float tier)
    {
        var done = Slots.Select(_ => new TaskCompletionSource<FontAtlas?>(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        _ = Task.Run(() =>
        {
            try
            {
                PrepareAll(cacheFolder, tier, done);
            }
            finally
            {
                // Whatever went wrong, no label waits forever: the faces not made fall back.
                Array.ForEach(done, d => d.TrySetResult(null));
            }
        });
        return done.Select(d => d.Task).ToArray();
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
        _fallback = null;
        if (_atlases is not null)
        {
            Task.WaitAll(_atlases);
        }

        if (_next is not null)
        {
            Task.WaitAll(_next);
        }

        _atlases = null;
        _next = null;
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
    public static Font Get(FontWeight weight) => Face(weight, SizeAt(small: false, _tier)).Font;

    /// <summary>The face to draw a weight at <paramref name="pixelSize"/> screen pixels.</summary>
    internal static FontFace Face(FontWeight weight, float pixelSize)
    {
        var small = pixelSize <= SizeAt(small: true, _tier) * 1.05f;
        var slot = (weight == FontWeight.Bold ? 1 : 0) + (small ? 0 : 2);
        return Faces[slot] ?? Upload(slot);
    }

    private static FontFace Upload(int slot)
    {
        // Not Load: faces change over only at the start of a frame's interface, never under a half-drawn one.
        if (_atlases is null)
        {
            Load();
        }

        var atlas = _atlases![slot].GetAwaiter().GetResult();
        if (atlas is null)
        {
            return _fallback ??= new FontFace(Raylib_cs.Raylib.GetFontDefault(), owned: false);
        }

        return Faces[slot] = FontFace.FromAtlas(atlas);
    }

    private static void PrepareAll(string? cacheFolder, float tier, TaskCompletionSource<FontAtlas?>[] done)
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
            var (weight, small, resource) = Slots[i];
            var size = SizeAt(small, tier);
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
