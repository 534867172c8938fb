namespace Quorvane.Gameplay;

/// <summary>
/// A tower other than the shipped levels' for one world: tests and benches set it in the world's services, the game
/// never does. <see cref="RingsAhead"/> is how many rings stand built below the ball; past that a tall level builds
/// the rest as the ball falls.
/// </summary>
public sealed record TowerShape(int Rings, int RingsAhead = Steber.RingsBuiltAhead);
