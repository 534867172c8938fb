using System.Diagnostics;
using Quorvane.App.Notifications;

namespace Quorvane.Tests.Notifications;

/// <summary>
/// A session bus of the test's own (<c>dbus-daemon</c> on a socket in a temporary folder, nothing activated on
/// demand), so no test reaches the desktop of whoever runs them.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;

    public PrivateBus(string folder)
    {
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo(Daemon!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { $"--config-file={config}", "--nofork", "--print-address=1" })
        {
            start.ArgumentList.Add(a);
        }

        _daemon = Process.Start(start)!;
        _daemon.ErrorDataReceived += (_, _) => { };
        _daemon.BeginErrorReadLine();
        var line = _daemon.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon printed no address");
        }

        Address = line.Result.Trim();
    }

    /// <summary>The bus daemon's path; null when the dbus packages are not installed.</summary>
    public static string? Daemon { get; } = CommandRunner.Find("dbus-daemon", Environment.GetEnvironmentVariable("PATH"));

    public string Address { get; }

    public void Dispose()
    {
        if (!_daemon.HasExited)
        {
            _daemon.Kill();
            _daemon.WaitForExit();
        }

        _daemon.Dispose();
    }
}
