namespace Quorvane.Remote;

/// <summary>One key of the remote settings: its name as the server spells it, its kind and the ints it may take.</summary>
public sealed record RemoteKey(string Name, RemoteValueKind Kind, int Min = int.MinValue, int Max = int.MaxValue);
