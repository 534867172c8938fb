using System.Threading.Channels;

namespace Quorvane.App.Notifications;

/// <summary>
/// The notification server's signals about its notifications (a click on an action, a close), as they come. Made
/// before the notification is shown, so an answer that comes at once is not missed; the server's signals name every
/// client's notifications, so each wait picks out its own id.
/// </summary>
public sealed class NotificationAnswers : IDisposable
{
    public const string DefaultAction = "default";

    private readonly Channel<(uint Id, ReminderAnswer Answer)> _signals = Channel.CreateUnbounded<(uint, ReminderAnswer)>();
    private IDisposable? _subscription;

    internal void Attach(IDisposable subscription) => _subscription = subscription;

    internal void Heard(uint id, string member, string? action)
    {
        var answer = member switch
        {
            "ActionInvoked" when action == DefaultAction => ReminderAnswer.Clicked,
            "NotificationClosed" => ReminderAnswer.Closed,
            _ => (ReminderAnswer?)null,
        };
        if (answer is { } a)
        {
            _signals.Writer.TryWrite((id, a));
        }
    }

    internal void Ended() => _signals.Writer.TryComplete();

    /// <summary>The first answer about notification <paramref name="id"/> within <paramref name="limit"/>.</summary>
    public async Task<ReminderAnswer> WaitAsync(uint id, TimeSpan limit, TimeProvider clock)
    {
        using var stop = new CancellationTokenSource(limit, clock);
        try
        {
            while (await _signals.Reader.WaitToReadAsync(stop.Token).ConfigureAwait(false))
            {
                while (_signals.Reader.TryRead(out var signal))
                {
                    if (signal.Id == id)
                    {
                        return signal.Answer;
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }

        return ReminderAnswer.None;
    }

    public void Dispose()
    {
        _subscription?.Dispose();
        Ended();
    }
}
