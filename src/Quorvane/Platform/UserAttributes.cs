namespace Quorvane.Platform;

/// <summary>The user attribute record sent with a fetch.</summary>
public readonly record struct UserAttributes(bool expansionFlag);
