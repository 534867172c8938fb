namespace Quorvane.App.Notifications;

/// <summary>
/// Where the desktop's notifications go: the session bus, the folders searched for the service manager's command,
/// the folder of the user's units, the command that starts this game, and the data folder the reminder's files live
/// in; and how long each outside call may take. The defaults reach nothing (no bus, no search path);
/// <see cref="Desktop"/> is the user's real session.
/// </summary>
public sealed record NotificationSession
{
    public NotificationSession(string dataDirectory)
    {
        // A relative folder would change meaning with the current directory, and a file URI needs an absolute path.
        DataDirectory = Path.GetFullPath(dataDirectory);
        UnitDirectory = Path.Combine(DataDirectory, "systemd-user");
    }

    public string DataDirectory { get; }

    /// <summary>The session bus's address; null when there is none.</summary>
    public string? BusAddress { get; init; }

    /// <summary>Folders, as in PATH, searched for <c>systemctl</c>; null searches nothing.</summary>
    public string? SearchPath { get; init; }

    /// <summary>
    /// The folder the user's service manager reads the user's own units from; by default one in the data folder that
    /// no manager reads (<see cref="Desktop"/> sets the user's).
    /// </summary>
    public string UnitDirectory { get; init; }

    /// <summary>The command line that starts this game; the timer adds the delivery flags.</summary>
    public IReadOnlyList<string> Launch { get; init; } = CurrentExecutable();

    /// <summary>The wall clock and time zone of the reminder's times.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How long one command of the service manager may take.</summary>
    public TimeSpan CommandTimeout { get; init; } = CommandRunner.DefaultPatience;

    /// <summary>How long one call on the session bus (the connection, one method) may take.</summary>
    public TimeSpan BusTimeout { get; init; } = NotificationBus.DefaultTimeout;

    /// <summary>How long the reminder's work may hold a closing game; what is left after it is abandoned.</summary>
    public TimeSpan CloseLimit { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>The user's real session; <paramref name="unitDirectory"/> is where systemd reads the user's own units.</summary>
    public static NotificationSession Desktop(string dataDirectory, string unitDirectory) => new(dataDirectory)
    {
        BusAddress = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"),
        SearchPath = Environment.GetEnvironmentVariable("PATH"),
        UnitDirectory = unitDirectory,
    };

    /// <summary>
    /// This process's executable: the installed command when it runs from an install, under the <c>dotnet</c> host
    /// the host and the game's assembly.
    /// </summary>
    public static IReadOnlyList<string> CurrentExecutable()
    {
        var process = Environment.ProcessPath ?? "Quorvane.App";
        // Under the host the first argument is the game's assembly; a native build has no assembly files at all.
        if (Path.GetFileNameWithoutExtension(process) == "dotnet" && Environment.GetCommandLineArgs() is [{ Length: > 0 } entry, ..])
        {
            return [process, Path.GetFullPath(entry)];
        }

        return [InstalledGame.CommandOf(process) ?? process];
    }
}
