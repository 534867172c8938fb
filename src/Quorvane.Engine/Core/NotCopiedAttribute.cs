namespace Quorvane.Engine.Core;

/// <summary>Marks a field that a copy of its object starts without (running state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
