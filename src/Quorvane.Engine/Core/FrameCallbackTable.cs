/*
 * Works out by reflection which of the three frame callbacks a behaviour type implements and
 * caches the flags by type, so later lookups skip the reflection. Racing threads may compute an
 * entry twice, with the same result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Engine.Core;

/// <summary>Which per-frame callbacks each behaviour type overrides, found once per type.</summary>
internal static class FrameCallbackTable
{
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> Table = new();

    public static FrameCallbacks Of(Type type) => Table.GetOrAdd(type, static t =>
        (Overrides(t, "FixedUpdate") ? FrameCallbacks.FixedUpdate : FrameCallbacks.None) |
        (Overrides(t, "Update") ? FrameCallbacks.Update : FrameCallbacks.None) |
        (Overrides(t, "LateUpdate") ? FrameCallbacks.LateUpdate : FrameCallbacks.None));

    private static bool Overrides(Type type, string name)
    {
        // Stops before Behaviour, whose own empty virtuals would otherwise count; an override
        // inherited from a class in between does count.
        for (var k = type; k is not null && k != typeof(Behaviour); k = k.BaseType)
        {
            var m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.IsVirtual)
            {
                return true;
            }
        }

        return false;
    }
}
