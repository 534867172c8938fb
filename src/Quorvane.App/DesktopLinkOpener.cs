using System.ComponentModel;
using System.Diagnostics;
using Quorvane.Engine.Logging;
using Quorvane.Platform;

namespace Quorvane.App;

/// <summary>
/// Opens links with the desktop's opener (<c>xdg-open</c>): started off the frame loop with an argument list, never
/// through a shell, and never waited for. Without an opener it logs once and the game goes on.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly string _command;
    private readonly Log _log;
    private int _missingReported;

    public DesktopLinkOpener(Log log, string command = "xdg-open")
    {
        _log = log;
        _command = command;
    }

    public void Open(Uri link)
    {
        if (link.Scheme is not ("https" or "http"))
        {
            _log.Warning($"Link refused: only web links are opened, not {link.Scheme}");
            return;
        }

        var url = link.AbsoluteUri;
        _ = System.Threading.Tasks.Task.Run(() =>
        {
            try
            {
                var start = new ProcessStartInfo(_command) { UseShellExecute = false, RedirectStandardOutput = false };
                start.ArgumentList.Add(url);
                using var process = Process.Start(start);
            }
            catch (Win32Exception e)
            {
                if (Interlocked.Exchange(ref _missingReported, 1) == 0)
                {
                    _log.Warning($"Links cannot be opened: {_command} is not available ({e.Message})");
                }
            }
        });
    }
}
