using System.Runtime.InteropServices;

namespace Quorvane.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing the window does: the frame loop stops at the end of
/// its frame, the scene is torn down (paying what it owes) and the store is flushed and closed.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly CancellationTokenSource _requested = new();
    private readonly PosixSignalRegistration[] _registrations;

    public ShutdownSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>Cancelled once a signal asked the game to close.</summary>
    public CancellationToken Token => _requested.Token;

    /// <summary>The signal that asked, if one did.</summary>
    public PosixSignal? Received { get; private set; }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }

        _requested.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Keep the process alive until the frame loop has closed everything.
        context.Cancel = true;
        Received ??= context.Signal;
        _requested.Cancel();
    }
}
