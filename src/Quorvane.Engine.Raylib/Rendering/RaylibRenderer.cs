using System.Diagnostics;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.UI;
using Quorvane.Engine.Rendering;
using FontWeight = Quorvane.Engine.UI.FontWeight;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Quorvane.Engine.Core.Color;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>
/// Draws a world's frame into the open window: bars, the sky gradient over the letterboxed canvas, the 3D scene from
/// the main camera into the same rectangle (a viewport at the window's own resolution, so nothing is upscaled), then
/// the interface, then an optional screenshot of the finished picture.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>The text of the veil over a paused game.</summary>
    public const string PausedText = "Paused";

    private readonly Log _log;
    private readonly SceneRenderer _scene = new();
    private readonly FxaaPass _fxaa = new();
    private AntiAliasProbe? _probe;
    private string? _rendererName;
    private string? _screenshotPath;
    private bool _keepStill;
    private Texture2D _still;

    public RaylibRenderer(Log log) => _log = log;

    /// <summary>Starts the renderer's CPU work (its baked pictures) on a background thread, before the window opens.</summary>
    public static void Prepare() => DecalAtlas.StartBaking();

    public RenderQueue Queue { get; } = new();

    /// <summary>Where the canvas sat in the window at the last frame.</summary>
    public Letterbox Letterbox { get; private set; } = Letterbox.Fit(540, 960);

    public EngineColor BarColor { get; set; } = EngineColor.Black;

    /// <summary>Shifts the 3D scene inside the canvas, in canvas units (a screen shake); the sky and the interface stay put.</summary>
    public Vector2 SceneOffset { get; set; }

    /// <summary>The world whose interface is drawn over the scene; null draws the rendered world's own.</summary>
    public World? InterfaceWorld { get; set; }

    /// <summary>DrawMesh calls of the last frame.</summary>
    public int MeshDraws => _scene.MeshDraws;

    /// <summary>Meshes with a copy on the GPU.</summary>
    public int UploadedMeshes => _scene.UploadedMeshes;

    /// <summary>The last screenshot written, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Draws the "Paused" veil over the canvas, above the interface.</summary>
    public bool Veiled { get; set; }

    /// <summary>Writes the next drawn frame, interface included, to a PNG file at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>The anti-aliasing the frames get now (while <see cref="AntiAliasMode.Auto"/> still measures: none).</summary>
    public AntiAliasMode AntiAlias { get; private set; } = AntiAliasMode.Off;

    /// <summary>
    /// Settles the anti-aliasing for <paramref name="requested"/> on <paramref name="renderer"/>, and logs it; on a
    /// software renderer an automatic choice first measures the FXAA pass over a few frames, then logs.
    /// </summary>
    public void ChooseAntiAlias(AntiAliasMode requested, string? renderer, bool multisampled)
    {
        _rendererName = renderer;
        var (mode, reason) = AntiAliasChoice.Open(requested, renderer, multisampled);
        if (mode == AntiAliasMode.Auto)
        {
            _probe = new AntiAliasProbe();
            AntiAlias = AntiAliasMode.Off;
            return;
        }

        AntiAlias = mode;
        _log.Info($"Anti-aliasing: {reason}");
    }

    /// <summary>A screenshot waits for the next drawn frame.</summary>
    public bool ScreenshotPending => _screenshotPath is not null;

    public void RenderFrame(World world)
    {
        var started = Stopwatch.GetTimestamp();
        var timed = _probe is { Measuring: true };
        var fxaa = AntiAlias == AntiAliasMode.Fxaa || _probe is { FxaaThisFrame: true };
        BeginDrawing();
        int fbw = GetRenderWidth(), fbh = GetRenderHeight();
        var lb = Letterbox.Fit(new Vector2(fbw, fbh), Letterbox.PortraitCanvas);
        Letterbox = lb;
        UiFonts.Follow(lb.Scale);
        var rect = lb.PixelRect;
        var ui = InterfaceWorld ?? world;
        UiDrawer.Prepare(ui, lb.Scale, lb.Offset);

        // Through the pass the 3D picture goes into its texture, which then covers the whole window.
        if (fxaa)
        {
            _fxaa.Begin(fbw, fbh);
        }

        if (Covers(rect, fbw, fbh))
        {
            ClearDepth();
        }
        else
        {
            ClearBackground(RaylibColors.ToRaylib(BarColor));
        }

        if (rect.Width > 0 && rect.Height > 0)
        {
            var hasCamera = Queue.Build(world);
            var settings = RenderSettings.Of(world);
            var camera = Queue.Camera;
            DrawRectangleGradientV(rect.X, rect.Y, rect.Width, rect.Height,
                RaylibColors.ToRaylib(settings.SkyTop(camera)), RaylibColors.ToRaylib(settings.SkyBottom(camera)));
            if (hasCamera)
            {
                var shift = SceneOffset * lb.Scale;
                if (shift == Vector2.Zero)
                {
                    _scene.Draw(Queue, rect, fbw, fbh);
                }
                else
                {
                    // The shifted view must not spill onto the bars.
                    BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
                    _scene.Draw(Queue, (rect.X + (int)MathF.Round(shift.X), rect.Y + (int)MathF.Round(shift.Y), rect.Width, rect.Height), fbw, fbh);
                    EndScissorMode();
                }
            }

            // Nothing of the last frame's lists may keep destroyed objects alive.
            Queue.Clear();
        }

        if (fxaa)
        {
            _fxaa.End();
        }

        UiDrawer.Draw(ui, lb.Scale, lb.Offset);
        if (Veiled)
        {
            DrawVeil(lb);
        }

        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            WriteScreenshot(path);
        }

        if (_keepStill)
        {
            _keepStill = false;
            KeepPicture();
        }

        if (_probe is { } probe)
        {
            EndProbeFrame(probe, timed, started);
        }

        EndDrawing();
    }

    // A measured frame is timed to its finished picture: reading back one pixel waits for the renderer.
    private void EndProbeFrame(AntiAliasProbe probe, bool timed, long started)
    {
        var ms = 0.0;
        if (timed)
        {
            Rlgl.DrawRenderBatchActive();
            MemFree(Rlgl.ReadScreenPixels(1, 1));
            ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        probe.EndFrame(ms);
        if (probe.Done)
        {
            _probe = null;
            var (mode, reason) = AntiAliasChoice.Settle(_rendererName, probe.PlainMs, probe.FxaaMs);
            AntiAlias = mode;
            _log.Info($"Anti-aliasing: {reason}");
        }
    }

    /// <summary>
    /// Draws the world as it stands (nothing runs) and keeps the picture, so a paused window shows it again for the
    /// cost of one texture instead of a whole scene.
    /// </summary>
    public void DrawStill(World world)
    {
        _keepStill = true;
        RenderFrame(world);
    }

    /// <summary>Shows the kept picture again; false when there is none for the window's present size.</summary>
    public bool ShowStill()
    {
        if (_still.Id == 0 || _still.Width != GetRenderWidth() || _still.Height != GetRenderHeight())
        {
            return false;
        }

        BeginDrawing();
        ClearBackground(RaylibColors.ToRaylib(BarColor));
        DrawTexture(_still, 0, 0, Raylib_cs.Color.White);
        EndDrawing();
        return true;
    }

    /// <summary>Lets the kept picture go.</summary>
    public void DropStill()
    {
        if (_still.Id != 0)
        {
            UnloadTexture(_still);
            _still = default;
        }
    }

    public void Dispose()
    {
        DropStill();
        _fxaa.Dispose();
        _scene.Dispose();
    }

    /// <summary>The canvas fills the whole target: no bar shows, and the sky paints every pixel.</summary>
    internal static bool Covers((int X, int Y, int Width, int Height) rect, int width, int height) =>
        rect.X <= 0 && rect.Y <= 0 && rect.X + rect.Width >= width && rect.Y + rect.Height >= height;

    // The sky paints every pixel over whatever the colour buffer held: only depth needs clearing. With every colour
    // channel masked, GL leaves the colour buffer out of the clear.
    private static void ClearDepth()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawVeil(Letterbox lb)
    {
        var (x, y, w, h) = lb.PixelRect;
        DrawRectangle(x, y, w, h, new Raylib_cs.Color(8, 10, 24, 150));
        var size = 120f * lb.Scale;
        var face = UiFonts.Face(FontWeight.Bold, size);
        var spacing = size * 0.04f;
        var width = face.Measure(PausedText, size, spacing);
        var at = new Vector2(MathF.Round(x + ((w - width) / 2)), MathF.Round(y + ((h - size) / 2)));

        // A darker pill under the word: it stays readable over a bright card.
        var pill = new Rectangle(at.X - (size * 0.5f), at.Y - (size * 0.3f), width + size, size * 1.5f);
        DrawRectangleRounded(pill, 1f, 16, new Raylib_cs.Color(8, 10, 24, 200));
        var white = new Raylib_cs.Color(255, 255, 255, 235);
        if (face.Premultiplied)
        {
            BeginBlendMode(BlendMode.AlphaPremultiply);
            face.Draw(PausedText, at, size, spacing, RaylibColors.Premultiplied(white));
            EndBlendMode();
        }
        else
        {
            face.Draw(PausedText, at, size, spacing, white);
        }
    }

    // The finished picture, read back before it is shown.
    private void KeepPicture()
    {
        DropStill();
        var image = ScreenImage();
        try
        {
            _still = LoadTextureFromImage(image);
        }
        finally
        {
            MemFree(image.Data);
        }
    }

    /// <summary>
    /// The framebuffer as it stands, top row first, in raylib's memory. Its size is the framebuffer's own: raylib's
    /// screen read-back multiplies the window by the content scale, which on a high-DPI screen reads past it.
    /// </summary>
    private Image ScreenImage()
    {
        Rlgl.DrawRenderBatchActive();
        int width = GetRenderWidth(), height = GetRenderHeight();
        if (AntiAlias != AntiAliasMode.Msaa)
        {
            return new Image { Data = Rlgl.ReadScreenPixels(width, height), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        // A multisampled surface reads back as its first sample, jagged: resolve it into a plain target first.
        var resolved = LoadRenderTexture(width, height);
        try
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, resolved.Id);
            NativeRlgl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, resolved.Id);
            var pixels = Rlgl.ReadScreenPixels(width, height);
            return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        finally
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            UnloadRenderTexture(resolved);
        }
    }

    // GL's names for the two framebuffer bindings and the colour buffer.
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private void WriteScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // The interface sits in raylib's batch until flushed; the read-back flushes it first.
        var image = ScreenImage();
        try
        {
            if (ExportImage(image, path))
            {
                LastScreenshot = path;
                _log.Info($"Screenshot written to {path}");
            }
            else
            {
                _log.Error($"Could not write the screenshot to {path}");
            }
        }
        finally
        {
            MemFree(image.Data);
        }
    }
}
