/*
 * Tells where a ball skin is black by testing a direction from the ball's centre.
 * ContentMeshes.Paint calls IsBlack with a normalised normal for each vertex and bakes the answer
 * into the vertex colours. The limits assume a vector of length 1, so they are fractions of the
 * ball's radius.
 */
using System.Numerics;

namespace Quorvane.Content;

/// <summary>Where each pattern is black, as a function of the direction from the ball's centre.</summary>
public static class BallPatterns
{
    public static bool IsBlack(BallPattern pattern, Vector3 n) => pattern switch
    {
        BallPattern.Band => MathF.Abs(n.Y) < 0.16f,
        BallPattern.Eight => MathF.Abs(n.Y) < 0.12f || MathF.Abs(n.X) < 0.1f,
        BallPattern.Panda => Near(n, new(0.62f, 0.45f, 0.64f), 0.3f) || Near(n, new(-0.62f, 0.45f, 0.64f), 0.3f) || Near(n, new(0, -0.35f, 0.94f), 0.18f),
        BallPattern.Stripes => MathF.Abs(MathF.Sin(n.Y * 7.5f)) < 0.35f,
        BallPattern.Dots => Dots(n),
        BallPattern.Seam => MathF.Abs(n.Z - 0.35f * MathF.Sin(3 * MathF.Atan2(n.Y, n.X))) < 0.07f,
        BallPattern.Cap => n.Y > 0.55f,
        BallPattern.Eyes => Near(n, new(0.35f, 0.25f, 0.9f), 0.16f) || Near(n, new(-0.35f, 0.25f, 0.9f), 0.16f),
        BallPattern.Ring => MathF.Abs(n.Z) < 0.12f,
        _ => false,
    };

    /// <summary>
    /// Compares the straight-line distance between points on the unit sphere, not an angle: radius
    /// 0.3 covers about 17° around the centre.
    /// </summary>
    private static bool Near(Vector3 n, Vector3 centre, float radius) => Vector3.Distance(n, Vector3.Normalize(centre)) < radius;

    private static bool Dots(Vector3 n)
    {
        // These already have length 1 (0.577 is about 1/√3), so they can be compared without
        // normalising.
        ReadOnlySpan<Vector3> centres = stackalloc Vector3[]
        {
            new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
            new(0.577f, 0.577f, 0.577f), new(-0.577f, -0.577f, 0.577f), new(0.577f, -0.577f, -0.577f), new(-0.577f, 0.577f, -0.577f),
        };
        foreach (var c in centres)
        {
            if (Vector3.Distance(n, c) < 0.22f)
            {
                return true;
            }
        }

        return false;
    }
}
