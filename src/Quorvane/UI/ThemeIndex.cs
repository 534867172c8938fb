namespace Quorvane.UI;

public static class ThemeIndex
{
    /// <summary>The stored index for a wanted index: one past the last wraps to 0, below 0 to the last.</summary>
    public static int Wrap(int value, int count) => value >= count ? 0 : value < 0 ? count - 1 : value;
}
