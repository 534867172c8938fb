using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.UI;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Quorvane.Engine.Core.Color;

namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>
/// Draws a world's frame into the open window: bars, the sky gradient over the letterboxed canvas, the 3D scene from
/// the main camera into the same rectangle (a viewport at the window's own resolution, so nothing is upscaled), then
/// the interface, then an optional screenshot of the finished picture.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly Log _log;
    private readonly SceneRenderer _scene = new();
    private string? _screenshotPath;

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

    /// <summary>Writes the next drawn frame, interface included, to a PNG file at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    public void RenderFrame(World world)
    {
        BeginDrawing();
        ClearBackground(RaylibColors.ToRaylib(BarColor));
        int fbw = GetRenderWidth(), fbh = GetRenderHeight();
        var lb = Letterbox.Fit(new Vector2(fbw, fbh), Letterbox.PortraitCanvas);
        Letterbox = lb;
        var rect = lb.PixelRect;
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

        UiDrawer.Draw(InterfaceWorld ?? world, lb.Scale, lb.Offset);
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            WriteScreenshot(path);
        }

        EndDrawing();
    }

    public void Dispose() => _scene.Dispose();

    private void WriteScreenshot(string path)
    {
        // The interface sits in raylib's batch until flushed; read the pixels only after it is drawn.
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = LoadImageFromScreen();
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
            UnloadImage(image);
        }
    }
}
