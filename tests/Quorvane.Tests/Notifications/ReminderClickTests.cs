using Quorvane.App.Notifications;

namespace Quorvane.Tests.Notifications;

/// <summary>
/// The delivery after it showed the reminder: a click brings the game up on the reminder's data folder, a close or
/// no answer within the wait ends it with nothing started. The game is a script that writes down how it was started.
/// </summary>
public sealed class ReminderClickTests : IDisposable
{
    private const string Text = "Hey, you haven't been in the game in a while! Don't miss a win!";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly DesktopSession _session = new();
    private readonly string _started;
    private readonly string _game;

    public ReminderClickTests()
    {
        _started = Path.Combine(_session.Folder, "started.txt");
        _game = Path.Combine(_session.Folder, "game with spaces");
        Script(_game, $"echo start >> \"{_started}.count\"\nprintf '%s\\n' \"$@\" > \"{_started}.tmp\" && mv \"{_started}.tmp\" \"{_started}\"");
        _session.Server!.KeepShown = true;
        _session.Files.WritePending(new PendingReminder("Quorvane", Text, "icon_0", 1));
    }

    public static TheoryData<string, string?, bool, string> Answers => new()
    {
        // what the player does, the action key, whether the game starts, the delivery's last line
        { "clicks the reminder", "default", true, "Return reminder clicked: the game starts" },
        { "dismisses it", null, false, "Return reminder closed" },
        { "clicks another action", "settings", false, "Return reminder closed" },
    };

    [BusTheory]
    [MemberData(nameof(Answers))]
    public void The_delivery_waits_for_the_players_answer_and_only_a_click_starts_the_game(string what, string? action, bool starts, string said)
    {
        var delivery = Deliver(Patience);
        var shown = WaitForShown();

        // Another client's notification first: its answers are not this reminder's.
        _session.Server!.Click(shown.Id + 100);
        _session.Server.Dismiss(shown.Id + 100);
        if (action is null)
        {
            _session.Server.Dismiss(shown.Id);
        }
        else
        {
            _session.Server.Click(shown.Id, action);
        }

        Assert.True(delivery.Wait(Patience), $"the delivery did not end after the player {what}");
        Assert.Equal(0, delivery.Result);
        Assert.Equal(said, _session.Lines.Lines[^1].Message);
        if (starts)
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists(_started), Patience), "the game was not started");
            Assert.Equal(["--autoplay", "--data-dir", _session.DataDirectory], File.ReadAllLines(_started));
        }
        else
        {
            Assert.False(File.Exists(_started));
        }

        Assert.Empty(_session.Warnings);
    }

    [BusFact]
    public void Without_an_answer_the_delivery_ends_when_its_wait_is_over()
    {
        var delivery = Deliver(TimeSpan.FromMilliseconds(200));

        Assert.True(delivery.Wait(Patience), "the delivery kept waiting");
        Assert.Equal(0, delivery.Result);
        Assert.Single(_session.Server!.ShownNotifications);
        Assert.Contains("neither clicked nor closed", _session.Lines.Lines[^1].Message, StringComparison.Ordinal);
        Assert.False(File.Exists(_started));
    }

    [BusFact]
    public void The_game_closing_the_reminder_on_its_start_ends_the_delivery()
    {
        var delivery = Deliver(Patience);
        var shown = WaitForShown();

        // The player started the game from the menu meanwhile: its first focus closes the reminder.
        var game = _session.Game();
        _session.Focus(game, true);

        // The game's notifications close on their own worker: the call reaches the server a moment later.
        Assert.True(SpinWait.SpinUntil(() => _session.Server!.Closed.Count > 0, Patience), "the game did not close the reminder");
        Assert.Equal([shown.Id], _session.Server!.Closed);
        Assert.True(delivery.Wait(Patience), "the delivery did not end");
        Assert.Equal("Return reminder closed", _session.Lines.Lines.Last(l => l.Message.StartsWith("Return reminder", StringComparison.Ordinal)).Message);
    }

    [BusFact]
    public void The_timers_delivery_starts_the_game_itself_on_a_click()
    {
        var game = _session.Game();
        game.Frame();
        _session.Focus(game, false);

        var (code, stderr) = _session.RunAsTimerAndClick();

        // The game started on the reminder's folder: here, with no display, it says so and leaves.
        Assert.Equal(0, code);
        Assert.Contains("Quorvane: no display", stderr, StringComparison.Ordinal);
        Assert.Contains("Return reminder clicked: the game starts", File.ReadAllText(Path.Combine(_session.Folder, "state", "quorvane", "quorvane.log")), StringComparison.Ordinal);
    }

    [BusTheory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Started_by_the_service_manager_the_game_asks_it_for_a_scope_of_its_own_and_starts_once_either_way(bool managerAnswers, bool slowly)
    {
        // The manager's scope outlives the unit of the delivery; without one the game starts beside it, even when a
        // busy manager takes seconds to refuse.
        var calls = Path.Combine(_session.Folder, "systemd-run.calls");
        var pause = slowly ? "sleep 4\n" : "";
        Script(Path.Combine(_session.Manager.SearchPath, "systemd-run"), managerAnswers
            ? $"printf '%s\\n' \"$@\" > \"{calls}\"\nwhile [ \"$1\" != -- ]; do shift; done\nshift\nexec \"$@\""
            : $"printf '%s\\n' \"$@\" > \"{calls}\"\n{pause}echo 'Failed to connect to bus: No medium found' >&2\nexit 1");
        var delivery = Deliver(Patience, inService: true);
        _session.Server!.Click(WaitForShown().Id);

        Assert.True(delivery.Wait(Patience), "the delivery did not end");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(_started), Patience), "the game was not started");
        Assert.Equal(["--user", "--scope", "--quiet", "--collect", "--", _game, "--autoplay", "--data-dir", _session.DataDirectory], File.ReadAllLines(calls));
        Assert.Equal(["--autoplay", "--data-dir", _session.DataDirectory], File.ReadAllLines(_started));
        Assert.Equal(["start"], File.ReadAllLines(_started + ".count"));
        Assert.Equal(managerAnswers ? [] : ["Return reminder: the game could not be given a scope of its own; it starts beside the delivery"], _session.Warnings);
    }

    public void Dispose() => _session.Dispose();

    private static void Script(string path, string body)
    {
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private System.Threading.Tasks.Task<int> Deliver(TimeSpan wait, bool inService = false)
    {
        var click = new ReminderClick([_game, "--autoplay"], _session.Manager.SearchPath, inService, wait);
        return System.Threading.Tasks.Task.Run(() => ReminderDelivery.Run(_session.DataDirectory, _session.Bus!.Address, _session.Log, click: click));
    }

    private FakeNotificationServer.Shown WaitForShown()
    {
        Assert.True(SpinWait.SpinUntil(() => _session.Server!.ShownNotifications.Count > 0, Patience), "nothing was shown");
        return _session.Server!.ShownNotifications[0];
    }
}
