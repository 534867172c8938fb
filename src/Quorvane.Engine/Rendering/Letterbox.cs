using System.Numerics;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// The portrait canvas fitted into a window: one uniform scale, centred, bars on the two long sides.
/// The offset is whole pixels so the canvas edges stay crisp.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 CanvasSize, Vector2 WindowSize)
{
    /// <summary>The reference canvas: interface layout and pointer positions are in these units.</summary>
    public const float CanvasWidth = 1080f;

    public const float CanvasHeight = 1920f;

    public static Vector2 PortraitCanvas => new(CanvasWidth, CanvasHeight);

    /// <summary>The canvas as seen in the window, in pixels.</summary>
    public Vector2 Size => CanvasSize * Scale;

    /// <summary>The canvas rectangle in whole window pixels (origin top left).</summary>
    public (int X, int Y, int Width, int Height) PixelRect
    {
        get
        {
            var x = (int)Offset.X;
            var y = (int)Offset.Y;
            var w = Math.Min((int)MathF.Round(Size.X), (int)WindowSize.X - x);
            var h = Math.Min((int)MathF.Round(Size.Y), (int)WindowSize.Y - y);
            return (x, y, Math.Max(w, 0), Math.Max(h, 0));
        }
    }

    public static Letterbox Fit(Vector2 window, Vector2 canvas)
    {
        if (canvas.X <= 0 || canvas.Y <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(canvas), "The canvas needs a positive size.");
        }

        var w = MathF.Max(window.X, 0);
        var h = MathF.Max(window.Y, 0);
        var scale = MathF.Min(w / canvas.X, h / canvas.Y);
        var offset = new Vector2(MathF.Floor((w - canvas.X * scale) / 2), MathF.Floor((h - canvas.Y * scale) / 2));
        return new Letterbox(scale, offset, canvas, new Vector2(w, h));
    }

    public static Letterbox Fit(int windowWidth, int windowHeight) => Fit(new Vector2(windowWidth, windowHeight), PortraitCanvas);

    /// <summary>A window point in canvas units; points on the bars map outside 0..canvas. A zero-sized window maps to the canvas centre.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => Scale > 0 ? (window - Offset) / Scale : CanvasSize / 2;

    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * Scale + Offset;

    public bool ContainsWindowPoint(Vector2 window)
    {
        var c = WindowToCanvas(window);
        return c.X >= 0 && c.Y >= 0 && c.X <= CanvasSize.X && c.Y <= CanvasSize.Y;
    }
}
