using System.Runtime.InteropServices;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>rlgl calls whose Raylib-cs binding does not match raylib 5.5's native signature.</summary>
internal static partial class NativeRlgl
{
    /// <summary>Copies a rectangle from the bound read framebuffer to the bound draw framebuffer (nearest, resolving samples).</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
