namespace Quorvane.Platform;

/// <summary>
/// The remote-settings service: one fetch carrying the two attribute records, a completion handler told the answer's
/// origin (on the frame loop), and typed reads of the current settings with a default for every absent key.
/// </summary>
public interface IRemoteSettings
{
    /// <summary>Sets the handler told when a fetch completes; it runs on the frame loop.</summary>
    void SetFetchCompletedHandler(Action<RemoteSettingsResponse> handler);

    /// <summary>Starts a fetch in the background; never blocks the caller.</summary>
    void FetchConfigs(UserAttributes user, AppAttributes app);

    string GetString(string key, string defaultValue = "");

    int GetInt(string key, int defaultValue = 0);

    bool GetBool(string key, bool defaultValue = false);
}
