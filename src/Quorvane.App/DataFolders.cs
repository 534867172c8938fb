namespace Quorvane.App;

/// <summary>Where progress, logs and the window's preferences live, after the XDG base directory conventions.</summary>
public static class DataFolders
{
    public static string Data(string? overridePath) =>
        overridePath ?? Path.Combine(Base("XDG_DATA_HOME", ".local/share"), "quorvane");

    /// <summary>Preferences of this machine's window, apart from the progress.</summary>
    public static string Config() => Path.Combine(Base("XDG_CONFIG_HOME", ".config"), "quorvane");

    public static string Logs() => Path.Combine(Base("XDG_STATE_HOME", ".local/state"), "quorvane");

    private static string Base(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
