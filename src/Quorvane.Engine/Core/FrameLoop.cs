using Quorvane.Engine.Audio;
using Quorvane.Engine.Input;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Sequences;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Tweening;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Core;

/// <summary>One frame, top to bottom (<see cref="Tick"/>), and the application's focus as the behaviours hear it.</summary>
internal sealed class FrameLoop
{
    private readonly World _world;
    private readonly Time _time;
    private readonly PointerInput _input;
    private readonly InputEventQueue _inputEvents;
    private readonly UiSystem _ui;
    private readonly PhysicsWorld _physics;
    private readonly InterpolatedPoses _motion;
    private readonly SequenceRunner _sequences;
    private readonly TweenRunner _tweens;
    private readonly AudioSystem _audio;
    private readonly IKeyValueStore _store;
    private readonly ObjectRegistry _registry;
    private readonly PhaseLists _phases;
    private readonly Construction _construction;
    private readonly Destroyer _destroyer;
    private readonly Scheduler _scheduler;
    private readonly SceneLoading _sceneLoading;
    private bool _hadFocus = true;
    private bool _focusReported;

    internal FrameLoop(
        World world,
        ObjectRegistry registry,
        PhaseLists phases,
        Construction construction,
        Destroyer destroyer,
        Scheduler scheduler,
        SceneLoading sceneLoading)
    {
        _world = world;
        _time = world.Time;
        _input = world.Input;
        _inputEvents = world.InputEvents;
        _ui = world.Ui;
        _physics = world.Physics;
        _motion = world.Motion;
        _sequences = world.Sequences;
        _tweens = world.Tweens;
        _audio = world.Audio;
        _store = world.Store;
        _registry = registry;
        _phases = phases;
        _construction = construction;
        _destroyer = destroyer;
        _scheduler = scheduler;
        _sceneLoading = sceneLoading;
    }

    internal bool HasFocus => _hadFocus;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    internal void Tick(float realDelta)
    {
        _world.FrameWatcher?.FrameStarting(realDelta);

        // 1. Time.
        _time.BeginFrame(realDelta);

        // 2. Input and focus. The first frame reports focus gained, as an app that has just come to the front.
        if (!_focusReported)
        {
            _focusReported = true;
            ReportFocus(true);
        }

        if (_world.InputSource is { } source)
        {
            source.Poll(_inputEvents);
            if (source.HasFocus != _hadFocus)
            {
                ReportFocus(source.HasFocus);
            }
        }

        _input.Consume(_inputEvents, realDelta);
        _ui.ProcessFocus(_input);
        _ui.ProcessPointer(_input);
        _ui.ProcessBack(_input);

        // 2b. Work posted from other threads (an outside service's answer), before anything reacts this frame.
        _scheduler.RunPosted();

        // 3. Start, also for behaviours created while starting.
        _construction.RunStarts();

        // 4. Fixed steps at 50 Hz on game time.
        _time.FixedTime += _time.DeltaTime;
        while (_time.FixedTime >= Time.FixedDeltaTime)
        {
            _time.FixedTime -= Time.FixedDeltaTime;
            _time.EnterFixedStep();
            try
            {
                _motion.BeginStep();
                _phases.FixedUpdate();
                _physics.Step(Time.FixedDeltaTime);
                _motion.EndStep();
            }
            finally
            {
                _time.ExitFixedStep();
            }
        }

        // 5. Update, then waits, then tweens.
        _phases.Update();
        _sequences.RunUpdateWaits();
        _tweens.Update(_time.DeltaTime, _time.UnscaledDeltaTime);
        _audio.Update();

        // 6. LateUpdate.
        _phases.LateUpdate();

        // 7. Render, then end-of-frame waits.
        _world.Renderer?.RenderFrame(_world);
        _sequences.RunEndOfFrame();

        // 8. Deferred destroys (timed ones first), then a pending scene load.
        _scheduler.RunDueDestroys();
        _destroyer.RunDeferred();
        _sceneLoading.RunPending();

        _input.EndFrame();
        if (_registry.NeedsCompacting)
        {
            _destroyer.Compact();
        }

        // Last, so the batch holds the whole frame: the file then always matches the end of some frame.
        _store.Commit();
        _world.FrameWatcher?.FrameEnded();
    }

    /// <summary>
    /// Tells the behaviours at once that the focus changed, between frames: a paused window runs no frame, and what
    /// a behaviour does on a change of focus (the reminder) must not wait for one. The next frame does not tell again.
    /// </summary>
    internal void FocusChanged(bool focus)
    {
        if (_focusReported && focus != _hadFocus)
        {
            ReportFocus(focus);
        }
    }

    /// <summary>Focus is lost at close, as when the player switches away, if the behaviours were told they had it.</summary>
    internal void LoseFocusAtClose()
    {
        if (_focusReported && _hadFocus)
        {
            ReportFocus(false);
        }
    }

    private void ReportFocus(bool focus)
    {
        _hadFocus = focus;
        _phases.ForEachActive(static (b, f) => b.InvokeApplicationFocus(f), focus);
    }
}
