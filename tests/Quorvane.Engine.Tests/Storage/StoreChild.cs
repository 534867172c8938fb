using System.Diagnostics;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>Runs the StoreCrashChild program (copied next to the tests) as a separate process, as this user or another.</summary>
public static class StoreChild
{
    /// <summary>The unprivileged user a root test run plays, since file modes do not stop root.</summary>
    public const int Nobody = 65534;

    public static bool IsRoot => Environment.UserName == "root";

    public static ProcessStartInfo StartInfo(bool asNobody, params string[] args)
    {
        var start = new ProcessStartInfo(asNobody ? "setpriv" : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asNobody)
        {
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", DotnetHost() })
            {
                start.ArgumentList.Add(a);
            }

            start.Environment["HOME"] = Path.GetTempPath();
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreCrashChild", "Quorvane.Engine.StoreCrashChild.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>Runs the child to its end and returns its output lines; fails the test on a bad exit.</summary>
    public static string[] Run(bool asNobody, params string[] args)
    {
        using var child = Process.Start(StartInfo(asNobody, args))!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(30_000))
        {
            child.Kill();
            throw new TimeoutException("The store child did not finish");
        }

        Assert.True(child.ExitCode == 0, $"The store child failed ({child.ExitCode}): {errors.Result}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    public static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, and the host in <root>.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var host = Path.Combine(runtime, "..", "..", "..", OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return Path.GetFullPath(host);
    }
}
