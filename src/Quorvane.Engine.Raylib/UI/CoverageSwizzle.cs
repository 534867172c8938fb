using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvane.Engine.Raylib.UI;

/// <summary>
/// Makes a one-channel texture sample as its byte in all four channels (white premultiplied by coverage), through
/// the OpenGL entry points raylib itself loaded. raylib shows a grey texture with an opaque alpha, and has no call
/// for the swizzle; where its library does not share those entry points, <see cref="Available"/> is false.
/// </summary>
internal static unsafe class CoverageSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleA = 0x8E45;
    private const int Red = 0x1903;

    // Where raylib keeps the entry points, not the entry points: each window's context loads them anew, and a
    // process that closes one window and opens another (the bench) must not call the first one's.
    private static readonly nint* BindTexture;
    private static readonly nint* TexParameteri;

    static CoverageSwizzle()
    {
        // Swizzles came with OpenGL 3.3; the older profiles raylib can run keep grey-alpha.
        var version = Rlgl.GetVersion();
        if (version is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)
            || !NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out var library))
        {
            return;
        }

        BindTexture = Entry(library, "glad_glBindTexture");
        TexParameteri = Entry(library, "glad_glTexParameteri");
    }

    /// <summary>True once a window's context is current and the entry points were found.</summary>
    public static bool Available => BindTexture != null && TexParameteri != null && *BindTexture != 0 && *TexParameteri != 0;

    /// <summary>Alpha from the red channel, as red, green and blue already are.</summary>
    public static void Apply(uint texture)
    {
        var bind = (delegate* unmanaged<int, uint, void>)*BindTexture;
        var parameter = (delegate* unmanaged<int, int, int, void>)*TexParameteri;
        bind(Texture2D, texture);
        parameter(Texture2D, SwizzleA, Red);
        bind(Texture2D, 0);
    }

    // The exported variable holds the function's address once raylib has loaded OpenGL.
    private static nint* Entry(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var variable) ? (nint*)variable : null;
}
