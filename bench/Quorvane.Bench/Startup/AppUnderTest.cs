using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quorvane.Bench.Startup;

/// <summary>
/// The game's executable as a child process with its own data and log folders: the Release build next to the bench's
/// sources, or the assembly or native executable given with <c>--app</c> (a published build).
/// </summary>
internal sealed class AppUnderTest
{
    private AppUnderTest(string assembly) => Assembly = assembly;

    /// <summary>The game's assembly, run by the <c>dotnet</c> host, or a self-contained build's executable.</summary>
    public string Assembly { get; }

    /// <summary>The folder the app was published into (what a bundle would hold), or null for the build in the tree.</summary>
    public string? PublishedFolder { get; private init; }

    /// <summary>The app of <c>--app PATH</c>, else the repository's Release build (built now if missing).</summary>
    public static AppUnderTest Locate(string[] args)
    {
        var i = Array.IndexOf(args, "--app");
        if (i >= 0 && i + 1 < args.Length)
        {
            return new AppUnderTest(Path.GetFullPath(args[i + 1]));
        }

        var project = ProjectFolder();
        var built = Path.Combine(project, "bin", "Release", "net10.0", "Quorvane.App.dll");
        DotNet(["build", "-c", "Release", "--nologo", "-v", "q", project], built);
        return new AppUnderTest(built);
    }

    /// <summary>
    /// The app published ReadyToRun and self-contained (for this machine's runtime identifier) into
    /// <paramref name="folder"/>: its assemblies and the runtime's carry precompiled code, so less is jitted at start.
    /// </summary>
    public static AppUnderTest PublishReadyToRun(string folder) => Publish(folder, "-p:PublishReadyToRun=true");

    /// <summary>The app compiled ahead of time to one native executable (Native AOT) in <paramref name="folder"/>.</summary>
    public static AppUnderTest PublishNativeAot(string folder) => Publish(folder, "-p:PublishAot=true");

    private static AppUnderTest Publish(string folder, string mode)
    {
        var executable = Path.Combine(folder, OperatingSystem.IsWindows() ? "Quorvane.App.exe" : "Quorvane.App");
        DotNet(
            ["publish", ProjectFolder(), "-c", "Release", "-r", PortableRuntimeIdentifier(), "--self-contained", "true", mode,
             "-p:DebugType=none", "-o", folder, "--nologo", "-v", "q"],
            executable);
        return new AppUnderTest(executable) { PublishedFolder = folder };
    }

    /// <summary>The published folder as a gzip-compressed tar, in megabytes: what a download of it weighs.</summary>
    public double CompressedMegabytes()
    {
        var folder = PublishedFolder ?? throw new InvalidOperationException("only a published app has a bundle");
        using var packed = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            System.Formats.Tar.TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: true);
        }

        return packed.Length / (1024.0 * 1024.0);
    }

    /// <summary>The current runtime identifier: the portable one (linux-x64), not a distribution's own.</summary>
    private static string PortableRuntimeIdentifier()
    {
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        return $"{os}-{RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";
    }

    private static string ProjectFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "src", "Quorvane.App", "Quorvane.App.csproj")))
        {
            dir = dir.Parent;
        }

        if (dir is null)
        {
            throw new InvalidOperationException("the repository was not found above the bench; pass --app PATH/Quorvane.App.dll");
        }

        return Path.Combine(dir.FullName, "src", "Quorvane.App");
    }

    private static void DotNet(string[] args, string expected)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var run = Process.Start(info)!;
        var output = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        if (run.ExitCode != 0 || !File.Exists(expected))
        {
            throw new InvalidOperationException($"dotnet {string.Join(' ', args)} failed: {output}");
        }
    }

    /// <summary>Runs the app with <paramref name="args"/>, its progress in <paramref name="data"/> and its log under <paramref name="state"/>.</summary>
    public ChildRun Run(string data, string state, params string[] args) => ChildRun.Start(StartInfo(data, state, args));

    /// <summary>How to start the app with <paramref name="args"/>, its progress in <paramref name="data"/> and its log under <paramref name="state"/>.</summary>
    public ProcessStartInfo StartInfo(string data, string state, params string[] args)
    {
        var hosted = Assembly.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(hosted ? "dotnet" : Assembly);
        if (hosted)
        {
            info.ArgumentList.Add(Assembly);
        }

        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["XDG_STATE_HOME"] = state;
        return info;
    }

    /// <summary>Every line of the log under <paramref name="state"/> holding <paramref name="text"/>.</summary>
    public static IEnumerable<string> LoggedLines(string state, string text)
    {
        var path = Path.Combine(state, "quorvane", "quorvane.log");
        return File.Exists(path) ? File.ReadLines(path).Where(line => line.Contains(text, StringComparison.Ordinal)) : [];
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
