namespace Quorvane.App;

/// <summary>
/// Where progress, logs and settings live, after the XDG base directory conventions; every one an absolute path, so
/// nothing ever lands under the current directory.
/// </summary>
/// <param name="Data">Progress and the caches beside it: <c>--data-dir</c>, else <c>$XDG_DATA_HOME/quorvane</c>.</param>
/// <param name="State">The log: <c>$XDG_STATE_HOME/quorvane</c>.</param>
/// <param name="ConfigHome">The user's configuration folder, <c>$XDG_CONFIG_HOME</c> (the user's service units live under it).</param>
public sealed record DataFolders(string Data, string State, string ConfigHome)
{
    /// <summary>The folders of this process's environment; null and a one-line reason when one would not be absolute.</summary>
    public static DataFolders? OfProcess(string? dataDirectory, out string? error) =>
        Resolve(
            dataDirectory,
            Environment.GetEnvironmentVariable,
            () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            out error);

    /// <summary>
    /// The folders of an environment: <paramref name="variable"/> reads its variables, <paramref name="accountHome"/>
    /// the home folder of the user's account (asked only when HOME is unset).
    /// </summary>
    public static DataFolders? Resolve(string? dataDirectory, Func<string, string?> variable, Func<string?> accountHome, out string? error)
    {
        string? problem = null;
        string? home = null;
        string? homeProblem = null;

        // A base variable that is unset, empty or relative is ignored, as the conventions say; HOME is then the base.
        string? Base(string name, string underHome)
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value))
            {
                return value;
            }

            if (home is null && homeProblem is null)
            {
                home = Home(variable, accountHome, out homeProblem);
            }

            if (home is null)
            {
                problem ??= $"{homeProblem}; set HOME or {name} to an absolute path";
                return null;
            }

            return Path.Combine(home, underHome);
        }

        // The one relative path we take is --data-dir, made absolute here once, against the directory it was given in.
        var data = dataDirectory is null ? Base("XDG_DATA_HOME", ".local/share") is { } d ? Path.Combine(d, "quorvane") : null : Path.GetFullPath(dataDirectory);
        var state = Base("XDG_STATE_HOME", ".local/state");
        var config = Base("XDG_CONFIG_HOME", ".config");
        error = problem;
        if (data is null || state is null || config is null)
        {
            return null;
        }

        return new DataFolders(Path.TrimEndingDirectorySeparator(data), Path.Combine(state, "quorvane"), Path.TrimEndingDirectorySeparator(config));
    }

    /// <summary>Preferences of this machine's window, apart from the progress: <c>$XDG_CONFIG_HOME/quorvane</c>.</summary>
    public string Config => Path.Combine(ConfigHome, "quorvane");

    /// <summary>Where systemd looks for the user's own units: <c>$XDG_CONFIG_HOME/systemd/user</c>.</summary>
    public string UserUnits => Path.Combine(ConfigHome, "systemd", "user");

    /// <summary>Makes the data and state folders; a folder that cannot be made is left to what uses it to report.</summary>
    public void Create()
    {
        foreach (var folder in new[] { Data, State })
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    // HOME is taken as it is when absolute, even when the folder is missing (it is made then); only an unset HOME
    // falls back to the account's entry.
    private static string? Home(Func<string, string?> variable, Func<string?> accountHome, out string? problem)
    {
        problem = null;
        var home = variable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = accountHome();
            if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            {
                problem = "HOME is unset and the account has no home folder";
                return null;
            }

            return home;
        }

        if (!Path.IsPathFullyQualified(home))
        {
            problem = $"HOME is not an absolute path ('{home}')";
            return null;
        }

        return home;
    }
}
