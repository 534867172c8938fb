using Quorvane.Engine.Audio;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;

namespace Quorvane.App;

/// <summary>
/// The end of a window run, each step at most once: the world closes (focus lost, so the reminder is asked for, and
/// every object pays what it owes), the store saves, the outside services finish (the reminder is scheduled), the
/// store and the log close. The normal end runs the first step and the usual disposals the rest; a display gone
/// away runs whatever is left from inside Xlib, so nothing runs twice.
/// </summary>
internal sealed class ClosePath
{
    private readonly World _world;
    private readonly AppServices _services;
    private readonly Task _building;
    private readonly FileLogSink? _file;
    private bool _worldClosed;

    public ClosePath(World world, AppServices services, Task building, FileLogSink? file)
    {
        _world = world;
        _services = services;
        _building = building;
        _file = file;
    }

    /// <summary>Closes the world, saves and logs the closing line; a second call does nothing.</summary>
    public void CloseWorld()
    {
        if (_worldClosed)
        {
            return;
        }

        _worldClosed = true;
        _services.BeginClose();
        GameApp.LogSummary(_world);
    }

    /// <summary>
    /// The display went away: runs on the frame loop's thread, in the middle of a frame, and the process ends right
    /// after. The window and GL are never touched again: nothing renders, no input is read, the window is not closed.
    /// </summary>
    public void DisplayLost()
    {
        _world.Log.Warning("The display went away (the X server closed its connection); saving and closing");

        // The window may have gone while it opened, with the first scene still being built.
        try
        {
            _building.Wait();
        }
        catch (AggregateException)
        {
        }

        _world.Renderer = null;
        _world.InputSource = null;
        _world.Audio.Device = new NullAudioDevice();
        CloseWorld();
        _services.Dispose();
        _world.Store.Dispose();
        _file?.Dispose();
    }
}
