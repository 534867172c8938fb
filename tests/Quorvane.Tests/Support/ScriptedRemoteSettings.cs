using Quorvane.Platform;
using Quorvane.Remote;

namespace Quorvane.Tests.Support;

/// <summary>
/// Remote settings a test answers by hand: it records the fetches asked for and, on <see cref="Answer"/>, makes a
/// document current and reports the origin on the frame loop, as the real service does.
/// </summary>
public sealed class ScriptedRemoteSettings : IRemoteSettings
{
    private readonly Action<Action> _post;
    private Action<RemoteSettingsResponse>? _handler;
    private RemoteDocument _current = RemoteDocument.Empty;

    public ScriptedRemoteSettings(Action<Action> post) => _post = post;

    public List<(UserAttributes User, AppAttributes App)> Fetches { get; } = new();

    public int Handlers { get; private set; }

    public void SetFetchCompletedHandler(Action<RemoteSettingsResponse> handler)
    {
        _handler = handler;
        Handlers++;
    }

    public void FetchConfigs(UserAttributes user, AppAttributes app) => Fetches.Add((user, app));

    /// <summary>Delivers <paramref name="json"/> (null: no document) with <paramref name="origin"/> in the next frame.</summary>
    public void Answer(string? json, ConfigOrigin origin = ConfigOrigin.Remote)
    {
        var document = json is null ? RemoteDocument.Empty : RemoteDocument.TryParse(json, out var problem) ?? throw new ArgumentException(problem, nameof(json));
        _post(() =>
        {
            _current = document;
            _handler?.Invoke(new RemoteSettingsResponse(origin));
        });
    }

    public string GetString(string key, string defaultValue = "") => _current.GetString(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => _current.GetInt(key, defaultValue);

    public bool GetBool(string key, bool defaultValue = false) => _current.GetBool(key, defaultValue);
}
