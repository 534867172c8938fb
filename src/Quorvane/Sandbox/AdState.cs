namespace Quorvane.Sandbox;

/// <summary>Where one ad object is in its life: made, loading, loaded, on screen, shown (used up), failed, disposed.</summary>
internal enum AdState
{
    New,
    Loading,
    Loaded,
    Showing,
    Shown,
    Failed,
    Disposed,
}
