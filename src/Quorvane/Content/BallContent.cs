using System.Runtime.CompilerServices;
using Quorvane.Engine.Core;

namespace Quorvane.Content;

/// <summary>
/// The ball templates of every skin and the one splash mark they all leave, made once per world and kept across
/// scene loads, as <see cref="TowerContent"/> keeps the rings: a level's first landing then makes its mark again from
/// one the last level left, where a template new to each scene would copy a new mark.
/// </summary>
public sealed class BallContent
{
    private static readonly ConditionalWeakTable<World, BallContent> PerWorld = new();

    private readonly GameObject[] _balls;

    private BallContent()
    {
        SplashMark = BallFactory.SplashMark();
        _balls = Array.ConvertAll(BallSkins.All, skin => BallFactory.Template(skin, SplashMark));
    }

    public GameObject SplashMark { get; }

    /// <summary>A new array of the templates, in the shop's order of skins.</summary>
    public GameObject[] Balls() => (GameObject[])_balls.Clone();

    public static BallContent Of(World world) => PerWorld.GetValue(world, static _ => new BallContent());
}
