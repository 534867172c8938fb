namespace Quorvane.Gameplay;

/// <summary>How many rings a stage has and which template lists it draws from.</summary>
public static class Difficulty
{
    public readonly record struct Tier(int RingCount, bool Easy, bool Medium, bool Hard);

    public static Tier ForStage(int stage) => stage switch
    {
        <= 3 => new Tier(20, true, false, false),
        <= 5 => new Tier(25, true, false, false),
        <= 10 => new Tier(25, true, true, false),
        <= 20 => new Tier(30, true, true, false),
        <= 40 => new Tier(40, true, true, true),
        _ => new Tier(50, true, true, true),
    };
}
