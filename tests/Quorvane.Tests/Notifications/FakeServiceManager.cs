namespace Quorvane.Tests.Notifications;

/// <summary>
/// Scripts named <c>systemd-run</c> and <c>systemctl</c> in a folder of their own (the search path handed to the
/// game), recording every call's arguments. A working one keeps one transient unit as the real manager does: a second
/// start of a unit that is still loaded fails, a stop unloads it. A failing one answers as a session without a user
/// manager does; a missing one has no scripts at all.
/// </summary>
public sealed class FakeServiceManager
{
    public FakeServiceManager(string folder, ServiceManagerKind kind)
    {
        Folder = folder;
        Directory.CreateDirectory(CallsFolder);
        if (kind == ServiceManagerKind.Missing)
        {
            return;
        }

        var record = $"""printf '%s\n' "$(basename "$0")" "$@" > "{CallsFolder}/$(date +%s%N)-$$" """;
        var run = kind == ServiceManagerKind.Working
            ? $$"""
                #!/bin/sh
                {{record}}
                if [ -e "{{ActivePath}}" ]; then
                  echo "Failed to start transient timer unit: Unit $(cat "{{ActivePath}}").timer was already loaded or has a fragment file." >&2
                  exit 1
                fi
                for a in "$@"; do
                  case "$a" in --unit=*) printf '%s\n' "${a#--unit=}" > "{{ActivePath}}";; --) break;; esac
                done
                """
            : $"""
                #!/bin/sh
                {record}
                echo "Failed to connect to bus: No medium found" >&2
                exit 1
                """;
        var control = kind == ServiceManagerKind.Working
            ? $$"""
                #!/bin/sh
                {{record}}
                if [ "$2" = stop ] && [ -e "{{ActivePath}}" ] && [ "$3" = "$(cat "{{ActivePath}}").timer" ]; then
                  rm "{{ActivePath}}"
                  exit 0
                fi
                echo "Failed to stop $3: Unit $3 not loaded." >&2
                exit 5
                """
            : $"""
                #!/bin/sh
                {record}
                echo "Failed to connect to bus: No medium found" >&2
                exit 1
                """;
        Write("systemd-run", run);
        Write("systemctl", control);
    }

    public string Folder { get; }

    /// <summary>The search path the game is handed: this folder only.</summary>
    public string SearchPath => Folder;

    /// <summary>The unit the manager holds now; null when none.</summary>
    public string? ActiveUnit => File.Exists(ActivePath) ? File.ReadAllText(ActivePath).Trim() : null;

    /// <summary>Every call in order: the command's name, then its arguments.</summary>
    public IReadOnlyList<string[]> Calls => Directory.GetFiles(CallsFolder).Order(StringComparer.Ordinal).Select(f => File.ReadAllLines(f)).ToArray();

    public IReadOnlyList<string[]> Starts => Calls.Where(c => c[0] == "systemd-run").Select(c => c[1..]).ToArray();

    public IReadOnlyList<string[]> Stops => Calls.Where(c => c[0] == "systemctl").Select(c => c[1..]).ToArray();

    private string CallsFolder => Path.Combine(Folder, "calls");

    private string ActivePath => Path.Combine(Folder, "active");

    private void Write(string name, string script)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, script.ReplaceLineEndings("\n") + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
