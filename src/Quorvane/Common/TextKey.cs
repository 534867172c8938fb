using Quorvane.Engine.Storage;

namespace Quorvane.Common;

/// <summary>One stored string: its key, exactly as the progress file spells it, and the value while it is absent.</summary>
public readonly record struct TextKey(string Name, string Default)
{
    public string Read(IKeyValueStore store) => store.GetString(Name, Default);

    public void Write(IKeyValueStore store, string value) => store.SetString(Name, value);
}
