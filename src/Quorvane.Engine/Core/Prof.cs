/*
 * Sums elapsed milliseconds per name: the timestamp from Start goes to End, which adds the
 * interval to Ms.
 */
using System.Diagnostics;
namespace Quorvane.Engine.Core;
public static class Prof
{
    public static readonly Dictionary<string, double> Ms = new();
    public static long Start() => Stopwatch.GetTimestamp();
    public static void End(string name, long t)
    {
        var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Ms[name] = Ms.GetValueOrDefault(name) + ms;
    }
}
