namespace Quorvane.Platform;

/// <summary>The user attribute record sent with a fetch.</summary>
#pragma warning disable IDE1006 // the game's own names, kept as they are written
public readonly record struct UserAttributes(bool expansionFlag);
#pragma warning restore IDE1006
