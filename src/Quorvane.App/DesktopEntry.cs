namespace Quorvane.App;

/// <summary>
/// How the desktop knows the game: the id of its menu entry, icons and AppStream data (the files packaging/linux
/// installs), and the class of its window, which the menu entry's <c>StartupWMClass</c> names so the dock groups
/// the window under the entry.
/// </summary>
public static class DesktopEntry
{
    public const string Id = "io.github.quorvane.Quorvane";

    /// <summary>The window's title, which GLFW also makes its X11 class (WM_CLASS) when no class is given.</summary>
    public const string WindowClass = "Quorvane";
}
