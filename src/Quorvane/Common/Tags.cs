/*
 * Holds shared tag strings, so setter and comparer match; BallFactory puts Player on balls.
 */
namespace Quorvane.Common;

public static class Tags
{
    public const string Player = "Player";
    public const string Ground = "Ground";
    public const string MainCamera = "MainCamera";
}
