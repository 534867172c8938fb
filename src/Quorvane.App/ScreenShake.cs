using System.Diagnostics;
using System.Numerics;
using Quorvane.Engine.Raylib.Rendering;
using Quorvane.Platform;

namespace Quorvane.App;

/// <summary>The desktop's vibration: the 3D view shakes for the time asked (at least one frame).</summary>
public sealed class ScreenShake : IVibration
{
    private const float Amplitude = 14f; // canvas units

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _until;
    private int _frames;
    private uint _noise = 0x9E3779B9;

    /// <summary>The view it shakes; the scene may be built before the window is open.</summary>
    public RaylibRenderer? Renderer { get; set; }

    public void Vibrate(int milliseconds)
    {
        _until = Math.Max(_until, _clock.Elapsed.TotalSeconds + milliseconds / 1000.0);
        _frames = Math.Max(_frames, 2);
    }

    /// <summary>Called once a frame before drawing.</summary>
    public void Update()
    {
        if (Renderer is not { } renderer)
        {
            return;
        }

        if (_clock.Elapsed.TotalSeconds < _until || _frames > 0)
        {
            _frames--;
            renderer.SceneOffset = new Vector2(Next() * Amplitude, Next() * Amplitude);
        }
        else
        {
            renderer.SceneOffset = Vector2.Zero;
        }
    }

    private float Next()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2f) - 1f;
    }
}
