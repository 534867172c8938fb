namespace Quorvane.Platform;

/// <summary>Opens a link in the player's browser or store app; never waits for it.</summary>
public interface ILinkOpener
{
    void Open(Uri link);
}
