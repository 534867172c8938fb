/*
 * Runs a fresh game for 120 frames, writing the ball's state as it goes, and then the tower's
 * children and the captured log, to the test output. It asserts nothing, so it fails only if
 * something throws.
 */
using System.Numerics;
using Quorvane.Tests.Support;
using Quorvane.Gameplay;
using Xunit.Abstractions;

namespace Quorvane.Tests.Gameplay;

public sealed class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var game = new GameHost();
        for (var i = 0; i < 120; i++)
        {
            game.Frame();
            var b = game.Ball;
            // Frames 0, 5, up to 115 give 24 lines.
            if (i % 5 == 0) output.WriteLine($"{i} pos={b.Transform.Position} v={b.rb.Velocity} power={b.isPowerOn} scale={b.Transform.LocalScale}");
        }
        foreach (var c in game.Tower.Transform.Children) output.WriteLine($"{c.GameObject.Name} {c.Position} yaw={MathUtil_Yaw(c.Rotation)} scale={c.LocalScale}");
        foreach (var l in game.Host.LogCapture.Lines) output.WriteLine(l.ToString());
    }
    private static float MathUtil_Yaw(Quaternion q) => Quorvane.Engine.MathUtil.YawOf(q);
}
