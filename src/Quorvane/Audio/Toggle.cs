namespace Quorvane.Audio;

public static class Toggle
{
    /// <summary>The switch rule: exactly 1 turns off; anything else turns on.</summary>
    public static int Next(int stored) => stored == 1 ? 0 : 1;
}
