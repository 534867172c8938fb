using System.Diagnostics;
using System.Globalization;

namespace Quorvane.Bench.Startup;

/// <summary>
/// The game's executable as a child process with its own data and log folders: the Release build next to the bench's
/// sources, or the assembly given with <c>--app</c> (a published build).
/// </summary>
internal sealed class AppUnderTest
{
    private AppUnderTest(string assembly) => Assembly = assembly;

    public string Assembly { get; }

    /// <summary>The app of <c>--app PATH</c>, else the repository's Release build (built now if missing).</summary>
    public static AppUnderTest Locate(string[] args)
    {
        var i = Array.IndexOf(args, "--app");
        if (i >= 0 && i + 1 < args.Length)
        {
            return new AppUnderTest(Path.GetFullPath(args[i + 1]));
        }

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "src", "Quorvane.App", "Quorvane.App.csproj")))
        {
            dir = dir.Parent;
        }

        if (dir is null)
        {
            throw new InvalidOperationException("the repository was not found above the bench; pass --app PATH/Quorvane.App.dll");
        }

        var project = Path.Combine(dir.FullName, "src", "Quorvane.App");
        var built = Path.Combine(project, "bin", "Release", "net10.0", "Quorvane.App.dll");
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", project]) { RedirectStandardOutput = true })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(built))
        {
            throw new InvalidOperationException($"could not build {project}");
        }

        return new AppUnderTest(built);
    }

    /// <summary>Runs the app with <paramref name="args"/>, its progress in <paramref name="data"/> and its log under <paramref name="state"/>.</summary>
    public ChildRun Run(string data, string state, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(Assembly);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["XDG_STATE_HOME"] = state;
        return ChildRun.Start(info);
    }

    /// <summary>The time stamp of the first log line holding <paramref name="text"/> in the log under <paramref name="state"/>.</summary>
    public static DateTime? LoggedAt(string state, string text)
    {
        var path = Path.Combine(state, "quorvane", "quorvane.log");
        if (!File.Exists(path))
        {
            return null;
        }

        foreach (var line in File.ReadLines(path))
        {
            if (line.Contains(text, StringComparison.Ordinal) && line.Length > 24
                && DateTime.TryParseExact(line.AsSpan(0, 24), "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            {
                return at;
            }
        }

        return null;
    }

    /// <summary>The number in the first log line holding <paramref name="text"/>, right after it ("... built in 42 ms").</summary>
    public static double? LoggedNumber(string state, string text)
    {
        var path = Path.Combine(state, "quorvane", "quorvane.log");
        if (!File.Exists(path))
        {
            return null;
        }

        foreach (var line in File.ReadLines(path))
        {
            var at = line.IndexOf(text, StringComparison.Ordinal);
            if (at >= 0)
            {
                var rest = line.AsSpan(at + text.Length).TrimStart();
                var end = rest.IndexOf(' ');
                if (double.TryParse(end < 0 ? rest : rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                {
                    return value;
                }
            }
        }

        return null;
    }
}
