using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Bench.Startup;

/// <summary>
/// One child process run to its end: when it was launched, its peak resident memory (VmHWM, sampled from /proc while
/// it runs), its exit code and its output.
/// </summary>
internal sealed record ChildRun(DateTime LaunchedUtc, double PeakMegabytes, int ExitCode, string Stdout, string Stderr)
{
    public static ChildRun Start(ProcessStartInfo info)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        var launched = DateTime.UtcNow;
        using var child = Process.Start(info)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        long peakKb = 0;
        var status = $"/proc/{child.Id}/status";
        while (!child.HasExited)
        {
            // The high-water mark only grows, so the last read before the exit is the peak (teardown frees, it does not grow).
            peakKb = Math.Max(peakKb, ReadHighWaterKb(status));
            Thread.Sleep(5);
        }

        child.WaitForExit();
        return new ChildRun(launched, peakKb / 1024.0, child.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The bench itself run again with <paramref name="args"/>.</summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(ChildRun).Assembly.Location);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return info;
    }

    private static long ReadHighWaterKb(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
            // Gone between the check and the read.
        }

        return 0;
    }
}
