/*
 * Selects which target property TweenState reads and writes, or Value's setter call.
 */
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Tweening;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Scale,
    Position,
    LocalPosition,
    AnchoredPosition,
    Fill,
    Alpha,
    Color,
    Value,
}
