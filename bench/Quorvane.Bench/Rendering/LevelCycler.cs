using System.Numerics;
using Quorvane.Autoplay;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.UI;
using Quorvane.UI;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// The bot playing a level for a while, then losing it on purpose and taking the restart control, so a tower too tall
/// to finish still gives a level start every half a minute of game time. All through the pointer, as a player would.
/// </summary>
public sealed class LevelCycler : IInputSource
{
    /// <summary>Frames of winning play in each level before the bot heads for a hazard.</summary>
    public const int PlayFrames = 1200;

    private readonly World _world;
    private readonly AutoPlayer _player;
    private readonly Queue<(bool Down, bool Held, bool Up, Vector2 At)> _script = new();
    private AutoPlayer? _loser;
    private UIManager? _level;

    public LevelCycler(World world)
    {
        _world = world;
        _player = new AutoPlayer(world);
    }

    public bool HasFocus => true;

    /// <summary>Frames polled since the level on screen was built.</summary>
    public int FramesInLevel { get; private set; }

    /// <summary>True while the bot plays to win, false once it heads for a loss.</summary>
    public bool Playing => _loser is null;

    public void Poll(InputEventQueue events)
    {
        var ui = UIManager.instance;
        if (!ReferenceEquals(ui, _level))
        {
            _level = ui;
            FramesInLevel = 0;
            _loser = null;
            _script.Clear();
        }

        FramesInLevel++;
        if (_script.Count > 0)
        {
            AutoPlayer.Send(events, _script.Dequeue());
            return;
        }

        if (_loser is null && FramesInLevel > PlayFrames)
        {
            // Lost on purpose: a fresh bot that steers into the first hazard it finds.
            _loser = new AutoPlayer(_world, loseOnce: true);
        }

        if (_loser is not null && GameObject.Alive(ui) && ui!.allPanels[(int)DisplayPanel.GameOverPanel].ActiveInHierarchy)
        {
            // No revive: the restart control, once it shows, builds the level again.
            Press(SceneNames.RestartButton);
            return;
        }

        (_loser ?? _player).Poll(events);
    }

    private void Press(string name)
    {
        var button = _world.Find(name);
        var rect = button?.GetComponent<RectTransform>();
        if (rect is null || !button!.ActiveInHierarchy || button.GetComponent<Button>() is not { IsInteractable: true })
        {
            return;
        }

        var r = rect.GetCanvasRect();
        var at = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        _script.Enqueue((true, true, false, at));
        _script.Enqueue((false, true, false, at));
        _script.Enqueue((false, false, true, at));
        for (var i = 0; i < 30; i++)
        {
            _script.Enqueue((false, false, false, at));
        }
    }
}
