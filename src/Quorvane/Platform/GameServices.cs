using Quorvane.Engine.Core;

namespace Quorvane.Platform;

/// <summary>
/// The game's outside services, handed in by the host (the app, a headless run or a test) at start; the game
/// reaches them only through <see cref="Of"/>.
/// </summary>
public sealed class GameServices
{
    public required IVibration Vibration { get; init; }

    public static GameServices Of(World world) => world.Services.Get<GameServices>();
}
