using System.Numerics;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Gameplay;
using Quorvane.UI;

namespace Quorvane.Replay;

/// <summary>
/// What a replay compares every second of game time: the score, the level, the coins, the ball's pose and speed,
/// the tower's angle and the shared random source's draws, folded into one 64-bit FNV-1a hash of their bits.
/// </summary>
public static class RunDigest
{
    public static ulong Of(World world)
    {
        var hash = new Hash();
        hash.Add(UIManager.instance is { } ui && GameObject.Alive(ui) ? ui.score : -1);
        hash.Add(StoredKeys.Level.Read(world.Store));
        hash.Add(StoredKeys.PlayerCoin.Read(world.Store));
        if (world.FindObjectOfType<Ball>() is { } ball)
        {
            hash.Add(ball.Transform.Position);
            hash.Add(ball.rb is { } rb ? rb.Velocity : Vector3.Zero);
        }
        else
        {
            hash.Add(-1);
        }

        if (world.FindObjectOfType<Steber>() is { } tower)
        {
            hash.Add(tower.Transform.LocalRotation);
        }

        hash.Add(world.Random.Draws);
        return hash.Value;
    }

    private struct Hash()
    {
        public ulong Value { get; private set; } = 0xCBF2_9CE4_8422_2325;

        public void Add(long value)
        {
            for (var i = 0; i < 8; i++)
            {
                Value = (Value ^ (byte)(value >> (i * 8))) * 0x0000_0100_0000_01B3;
            }
        }

        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }
    }
}
