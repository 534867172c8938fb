using Quorvane.Engine.Storage;

namespace Quorvane.Common;

/// <summary>One stored int: its key, exactly as the progress file spells it, and the value a fresh player starts with.</summary>
public readonly record struct IntKey(string Name, int Default)
{
    public int Read(IKeyValueStore store) => store.GetInt(Name, Default);

    public void Write(IKeyValueStore store, int value) => store.SetInt(Name, value);
}
