namespace Quorvane.Tests.Notifications;

/// <summary>
/// A script named <c>systemctl</c> in a folder of its own (the search path handed to the game), recording every
/// call's arguments. A working one acts as the user manager does on the reminder's units: <c>daemon-reload</c> loads
/// the unit files as they are then (kept in <see cref="LoadedTimer"/>, <see cref="LoadedService"/>), enabling a
/// timer whose file was not loaded fails, <c>enable --now</c> starts it and <c>disable --now</c> or <c>stop</c> ends
/// it. It can be made to fail every call (<see cref="Broken"/>) or take 30 s (<see cref="Slow"/>). A failing one
/// answers as a session without a user manager does; a missing one has no script at all.
/// </summary>
public sealed class FakeServiceManager
{
    public FakeServiceManager(string folder, string unitDirectory, ServiceManagerKind kind)
    {
        Folder = folder;
        Directory.CreateDirectory(CallsFolder);
        if (kind == ServiceManagerKind.Missing)
        {
            return;
        }

        var record = $"""printf '%s\n' "$(basename "$0")" "$@" > "{CallsFolder}/$(date +%s%N)-$$" """;
        var script = kind == ServiceManagerKind.Working
            ? $$"""
                #!/bin/sh
                {{record}}
                [ -e "{{Folder}}/slow" ] && sleep 30
                if [ -e "{{Folder}}/broken" ]; then
                  echo "Failed to $2 $4: Access denied" >&2
                  exit 1
                fi
                [ "$1" = --user ] || { echo "Failed to connect to bus: not the user manager" >&2; exit 1; }
                case "$2" in
                  daemon-reload)
                    rm -rf "{{LoadedFolder}}"; mkdir -p "{{LoadedFolder}}"
                    for f in "{{unitDirectory}}"/quorvane-reminder.service "{{unitDirectory}}"/quorvane-reminder.timer; do
                      [ -e "$f" ] && cp "$f" "{{LoadedFolder}}/"
                    done
                    exit 0;;
                  stop) rm -f "{{ActivePath}}"; exit 0;;
                  clean) [ "$3" = --what=state ] && exit 0;;
                  enable|disable)
                    if [ "$3" != --now ] || [ ! -e "{{LoadedFolder}}/$4" ]; then
                      echo "Failed to $2 unit: Unit file $4 does not exist." >&2
                      exit 1
                    fi
                    if [ "$2" = enable ]; then printf '%s\n' "$4" > "{{ActivePath}}"; else rm -f "{{ActivePath}}"; fi
                    exit 0;;
                esac
                echo "Unknown command verb $2." >&2
                exit 1
                """
            : $"""
                #!/bin/sh
                {record}
                echo "Failed to connect to bus: No medium found" >&2
                exit 1
                """;
        var path = Path.Combine(Folder, "systemctl");
        File.WriteAllText(path, script.ReplaceLineEndings("\n") + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public string Folder { get; }

    /// <summary>The search path the game is handed: this folder only.</summary>
    public string SearchPath => Folder;

    /// <summary>The timer the manager runs now; null when none.</summary>
    public string? ActiveTimer => File.Exists(ActivePath) ? File.ReadAllText(ActivePath).Trim() : null;

    /// <summary>Every call fails with an error that is not about the bus.</summary>
    public bool Broken
    {
        get => File.Exists(Path.Combine(Folder, "broken"));
        set => Mark("broken", value);
    }

    /// <summary>Every call takes 30 s.</summary>
    public bool Slow
    {
        get => File.Exists(Path.Combine(Folder, "slow"));
        set => Mark("slow", value);
    }

    /// <summary>The timer unit as the last <c>daemon-reload</c> loaded it; null when none was.</summary>
    public string? LoadedTimer => Loaded("quorvane-reminder.timer");

    public string? LoadedService => Loaded("quorvane-reminder.service");

    /// <summary>Every call in order: the command's name, then its arguments.</summary>
    public IReadOnlyList<string[]> Calls => Directory.GetFiles(CallsFolder).Order(StringComparer.Ordinal).Select(f => File.ReadAllLines(f)).ToArray();

    /// <summary>Each call's arguments after <c>--user</c>, joined by spaces.</summary>
    public IReadOnlyList<string> Verbs => Calls.Select(c => string.Join(' ', c.Skip(2))).ToArray();

    public int Enables => Verbs.Count(v => v.StartsWith("enable", StringComparison.Ordinal));

    private string CallsFolder => Path.Combine(Folder, "calls");

    private string LoadedFolder => Path.Combine(Folder, "loaded");

    private string ActivePath => Path.Combine(Folder, "active");

    private string? Loaded(string name)
    {
        var path = Path.Combine(LoadedFolder, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private void Mark(string name, bool on)
    {
        var path = Path.Combine(Folder, name);
        if (on)
        {
            File.WriteAllText(path, string.Empty);
        }
        else
        {
            File.Delete(path);
        }
    }
}
