using System.Numerics;
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.UI;
using Quorvane.Gameplay;
using Quorvane.UI;

namespace Quorvane.Autoplay;

/// <summary>
/// Plays the moments worth a picture, in order, through the pointer a player uses: the home screen, the shop, the
/// more-games scene, then a run played by the bot (the first ring broken, power mode, a level complete), then one
/// run in each theme. At each moment it calls <see cref="Capture"/> with the picture's name while that frame is
/// still to be drawn.
/// </summary>
public sealed class Showcase : IInputSource
{
    /// <summary>
    /// The pictures, in the order they are usually taken (the run's three in the order it meets them), the themes
    /// always last; their names stay, pages link to them.
    /// </summary>
    public static readonly IReadOnlyList<string> Pictures = new[] { "home", "shop", "more-games", "fall", "power", "level-complete" }
        .Concat(Enumerable.Range(1, ThemeBook.Create().Length).Select(ThemeName))
        .ToArray();

    /// <summary>The level the theme pictures are played at: hazards on the top rings, and no theme step at its load.</summary>
    public const int ThemeLevel = 25;

    // Real seconds a screen is left to settle (a panel's pop, a scene's load) before its picture.
    private const double Settle = 1.0;

    // Game seconds of play before a theme's picture: the tower turned, its top rings still in view.
    private const double ThemePlay = 0.5;

    // Real seconds after the first break for its picture: the pieces fly and the "+N" rises while the ball drops.
    private const double BreakShown = 0.15;

    /// <summary>Game seconds the bot is given to reach every moment of the run.</summary>
    public const double PlayLimit = 600;

    // Real seconds into power mode for its picture: the burst has cleared and the trail shows.
    private const double PowerShown = 0.1;

    private readonly World _world;
    private readonly Queue<(bool Down, bool Held, bool Up, Vector2 At)> _steps = new();
    private readonly IEnumerator<bool> _script;
    private AutoPlayer? _bot;
    private double? _firstBreakAt;
    private double? _powerAt;

    public Showcase(World world)
    {
        _world = world;
        _script = Script().GetEnumerator();
    }

    /// <summary>Called with a picture's name on the frame to be kept, before it is drawn.</summary>
    public Action<string>? Capture { get; set; }

    /// <summary>The script is over: every picture asked for, or the run's given up on.</summary>
    public bool Finished { get; private set; }

    public bool HasFocus => true;

    public static string ThemeName(int number) => "theme-" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Poll(InputEventQueue events)
    {
        if (!Finished && !_script.MoveNext())
        {
            Finished = true;
        }

        if (_steps.Count > 0)
        {
            AutoPlayer.Send(events, _steps.Dequeue());
        }
        else
        {
            _bot?.Poll(events);
        }
    }

    private IEnumerable<bool> Script()
    {
        foreach (var _ in Until(() => Ui is { } ui && ui.allPanels[(int)DisplayPanel.HomePanel].ActiveInHierarchy && Ball() is not null))
        {
            yield return true;
        }

        foreach (var _ in Settling())
        {
            yield return true;
        }

        Capture?.Invoke("home");

        foreach (var _ in PressAndSettle(SceneNames.ShopButton))
        {
            yield return true;
        }

        Capture?.Invoke("shop");
        foreach (var _ in PressAndSettle(SceneNames.CloseShopButton))
        {
            yield return true;
        }

        foreach (var _ in PressAndSettle(SceneNames.MoreGamesButton))
        {
            yield return true;
        }

        Capture?.Invoke("more-games");
        foreach (var _ in PressAndSettle(SceneNames.MoreGamesCloseButton))
        {
            yield return true;
        }

        foreach (var _ in Until(() => Ui is not null && Ball() is not null))
        {
            yield return true;
        }

        // One run, played on until each of its moments has been seen; a loss only restarts it. A bot that never
        // gets there leaves those pictures out rather than playing for ever.
        _bot = new AutoPlayer(_world);
        var left = new List<string> { "fall", "power", "level-complete" };
        var playFrom = _world.Time.GameTime;
        while (left.Count > 0)
        {
            if (_world.Time.GameTime - playFrom > PlayLimit)
            {
                _world.Log.Warning($"Showcase: no {string.Join(", ", left)} after {PlayLimit:0} s of play; going on without");
                break;
            }

            TakeMoment(left);
            yield return true;
        }

        // Each theme on a fresh load, as a stored theme comes back at a start.
        var themes = ThemeBook.Create().Length;
        for (var t = 0; t < themes; t++)
        {
            foreach (var _ in Until(() => _bot is null || _bot.Idle))
            {
                yield return true;
            }

            _bot = null;
            var before = Ui;
            StoredKeys.CurentTheme.Write(_world.Store, t);
            StoredKeys.Level.Write(_world.Store, ThemeLevel);
            StoredKeys.Stage.Write(_world.Store, ThemeLevel);
            _world.Scenes.LoadScene(SceneNames.GameScene);
            foreach (var _ in Until(() => Ui is { } ui && !ReferenceEquals(ui, before) && Ball() is not null))
            {
                yield return true;
            }

            _bot = new AutoPlayer(_world);
            foreach (var _ in Until(() => Ui!.steber.isStart))
            {
                yield return true;
            }

            var started = _world.Time.GameTime;
            foreach (var _ in Until(() => _world.Time.GameTime - started >= ThemePlay))
            {
                yield return true;
            }

            Capture?.Invoke(ThemeName(t + 1));
        }

        _bot = null;
    }

    /// <summary>Takes the first of the run's moments that shows this frame.</summary>
    private void TakeMoment(List<string> left)
    {
        var ui = Ui;
        var ball = Ball();
        if (ui is null || ball is null)
        {
            return;
        }

        if (_firstBreakAt is null && _world.FindObjectOfType<ScorePopups>() is { Shown: > 0 })
        {
            _firstBreakAt = _world.Time.RealTime;
        }

        // Power mode is shown once its trail has grown; one that ends first is waited for again.
        _powerAt = ball.isPowerOn ? _powerAt ?? _world.Time.RealTime : null;

        foreach (var name in left)
        {
            var now = name switch
            {
                "fall" => _world.Time.RealTime - _firstBreakAt >= BreakShown,
                "power" => _world.Time.RealTime - _powerAt >= PowerShown,
                "level-complete" => ui.allPanels[(int)DisplayPanel.LevelCompletePanel].ActiveInHierarchy && !ui.LevelCoinsPending,
                _ => false,
            };

            if (now)
            {
                left.Remove(name);
                Capture?.Invoke(name);
                return;
            }
        }
    }

    private static UIManager? Ui => GameObject.Alive(UIManager.instance) ? UIManager.instance : null;

    private Ball? Ball() => _world.FindWithTag(Tags.Player)?.GetComponent<Ball>();

    private IEnumerable<bool> Settling()
    {
        var from = _world.Time.RealTime;
        return Until(() => _world.Time.RealTime - from >= Settle);
    }

    /// <summary>Presses the named control as a pointer would, then waits for what it opens to settle.</summary>
    private IEnumerable<bool> PressAndSettle(string control)
    {
        foreach (var _ in Until(() => _world.Find(control)?.GetComponent<Button>() is { IsInteractable: true }))
        {
            yield return true;
        }

        var rect = _world.Find(control)!.GetComponent<RectTransform>()!.GetCanvasRect();
        var at = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        _steps.Enqueue((true, true, false, at));
        _steps.Enqueue((false, true, false, at));
        _steps.Enqueue((false, false, true, at));
        foreach (var _ in Until(() => _steps.Count == 0))
        {
            yield return true;
        }

        foreach (var _ in Settling())
        {
            yield return true;
        }
    }

    private static IEnumerable<bool> Until(Func<bool> done)
    {
        while (!done())
        {
            yield return true;
        }
    }
}
