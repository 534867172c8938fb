/*
 * Checks how a ball's colour is chosen and passed on, in a real game whose first frame has run.
 * One test gives the ball hand-made materials and tints them; the other tints first and then calls
 * SetColor, which takes the colour of the first material to the shadow, the burst and the trails.
 * That order matters: until SetBallColor has run, there is no Tint for SetColor to pass on.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Tests.Gameplay;

public sealed class BallLookTests
{
    private static readonly Color Tint = new(0.9f, 0.25f, 0.1f, 0.8f);

    [Fact]
    public void SetBallColor_tints_every_material_but_the_opaque_black_ones()
    {
        using var game = PlayField.StartedGame();
        var ball = game.Ball;
        // The last two lie just outside the exemption: Glass is black but half transparent, and
        // Soot is opaque but has 0.05 of red, so both must take the tint.
        ball.renderer.SharedMaterials =
        [
            new Material("Skin", ShaderKind.Lit, Color.White),
            new Material("Details", ShaderKind.Lit, Color.Black),
            new Material("Glass", ShaderKind.Lit, new Color(0, 0, 0, 0.5f)),
            new Material("Soot", ShaderKind.Lit, new Color(0.05f, 0, 0, 1)),
        ];

        ball.SetBallColor(Tint);

        Assert.Equal(new[] { Tint, Color.Black, Tint, Tint }, ball.renderer.Materials.Select(m => m.Color));
    }

    [Fact]
    public void SetColor_gives_the_first_material_colour_to_the_shadow_the_burst_and_both_trails()
    {
        using var game = PlayField.StartedGame();
        var ball = game.Ball;
        ball.renderer.SharedMaterials = [new Material("Skin", ShaderKind.Lit, Color.White), new Material("Details", ShaderKind.Lit, Color.Black)];
        ball.SetBallColor(Tint);

        ball.SetColor();

        Assert.Equal(Tint, ball.ballShadow.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(Tint, ball.ballEffect.Material.Color);
        Assert.Equal(Tint, ball.trailFX.GetComponent<ParticleSystem>()!.Material.Color);
        Assert.Equal(Tint, ball.trailRenderer.Material.Color);

        // Splash marks are copies of the shadow, so the next one shows the ball's colour.
        var segment = game.TowerRings()[0].Slot(PlayField.SlotsOf("StartRing").IndexOf('G'))!;
        ball.DropOnto(segment);
        Assert.True(game.RunUntil(() => PlayField.Marks(segment).Count > 0, 30));
        Assert.Equal(Tint, PlayField.Marks(segment)[0].GetComponent<SpriteRenderer>()!.Color);
    }
}
