using System.Reflection;

namespace Quorvane.App.Notifications;

/// <summary>
/// Where the desktop's notifications go: the session bus, the folders searched for the service manager's commands,
/// the command that starts this game, and the data folder the reminder's files live in. The defaults reach nothing
/// (no bus, no search path); <see cref="Desktop"/> is the user's real session.
/// </summary>
public sealed record NotificationSession(string DataDirectory)
{
    /// <summary>The session bus's address; null when there is none.</summary>
    public string? BusAddress { get; init; }

    /// <summary>Folders, as in PATH, searched for <c>systemd-run</c> and <c>systemctl</c>; null searches nothing.</summary>
    public string? SearchPath { get; init; }

    /// <summary>The command line that starts this game; the timer adds the delivery flags.</summary>
    public IReadOnlyList<string> Launch { get; init; } = CurrentExecutable();

    /// <summary>The wall clock of a reminder the game delivers itself.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public static NotificationSession Desktop(string dataDirectory) => new(dataDirectory)
    {
        BusAddress = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"),
        SearchPath = Environment.GetEnvironmentVariable("PATH"),
    };

    /// <summary>This process's executable; under the <c>dotnet</c> host, the host and the game's assembly.</summary>
    public static IReadOnlyList<string> CurrentExecutable()
    {
        var process = Environment.ProcessPath ?? "Quorvane.App";
        if (Path.GetFileNameWithoutExtension(process) == "dotnet" && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
        {
            return [process, entry];
        }

        return [process];
    }
}
