namespace Quorvane.Common;

/// <summary>Counters the player keeps (coins, the level) stop at the largest int instead of wrapping negative.</summary>
public static class Balance
{
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
