using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// The interface fonts: Inter Regular and Bold, read out of the font package that restore brings, each rasterised at
/// <see cref="BaseSize"/> and <see cref="SmallSize"/> pixels with mipmaps, so labels stay crisp from small to large;
/// raylib's own font when the package cannot be found. Needs a window (an OpenGL context): load after InitWindow,
/// unload before CloseWindow.
/// </summary>
public static class UiFonts
{
    /// <summary>Pixel height of the large atlas: a 96-unit label on a full-size window is drawn 1:1.</summary>
    public const int BaseSize = 96;

    /// <summary>Pixel height of the atlas for text drawn at this size or smaller.</summary>
    public const int SmallSize = 48;

    private static FontFace? _regular;
    private static FontFace? _bold;
    private static FontFace? _regularSmall;
    private static FontFace? _boldSmall;

    public static bool IsLoaded => _regular is not null;

    /// <summary>True when the TTFs were missing and raylib's built-in font stands in.</summary>
    public static bool UsingFallback { get; private set; }

    /// <summary>Where the fonts came from, for the log.</summary>
    public static string Source { get; private set; } = "not loaded";

    /// <summary>Loads both weights; a second call does nothing.</summary>
    public static void Load()
    {
        if (IsLoaded)
        {
            return;
        }

        var package = InterFontPackage.Locate();
        byte[]? regular = null, bold = null;
        if (package is not null)
        {
            try
            {
                regular = InterFontPackage.Read(package, "/Assets/Inter-Regular.ttf");
                bold = InterFontPackage.Read(package, "/Assets/Inter-Bold.ttf");
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or ArgumentException)
            {
                regular = bold = null;
            }
        }

        if (regular is null || bold is null)
        {
            var fallback = Raylib_cs.Raylib.GetFontDefault();
            _regular = new FontFace(fallback, owned: false);
            _bold = _regular;
            _regularSmall = _regular;
            _boldSmall = _regular;
            UsingFallback = true;
            Source = package is null ? "raylib default font (font package not found)" : $"raylib default font (no Inter TTF in {package})";
            return;
        }

        _regular = FontFace.FromTtf(regular, BaseSize);
        _bold = FontFace.FromTtf(bold, BaseSize);
        _regularSmall = FontFace.FromTtf(regular, SmallSize);
        _boldSmall = FontFace.FromTtf(bold, SmallSize);
        UsingFallback = false;
        Source = $"Inter from {package}";
    }

    public static void Unload()
    {
        // The fallback font belongs to raylib; faces that own nothing unload nothing.
        _regular?.Unload();
        _bold?.Unload();
        _regularSmall?.Unload();
        _boldSmall?.Unload();
        _regular = _bold = _regularSmall = _boldSmall = null;
        Source = "not loaded";
    }

    /// <summary>The large raylib font of a weight (loading on first use).</summary>
    public static Font Get(FontWeight weight) => Face(weight, BaseSize).Font;

    /// <summary>The face to draw a weight at <paramref name="pixelSize"/> screen pixels.</summary>
    internal static FontFace Face(FontWeight weight, float pixelSize)
    {
        Load();
        var small = pixelSize <= SmallSize * 1.05f;
        return weight == FontWeight.Bold ? small ? _boldSmall! : _bold! : small ? _regularSmall! : _regular!;
    }
}
