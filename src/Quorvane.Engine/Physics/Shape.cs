using System.Numerics;
using Quorvane.Engine.Core;

namespace Quorvane.Engine.Physics;

/// <summary>
/// A collider's shape placed in the world for one step: a rigid frame (origin and orthonormal axes taken from the
/// object's world matrix) and dimensions with the object's scale already applied. Every query is exact for the shape.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;

    public Vector3 Origin;

    public Vector3 AxisX;

    public Vector3 AxisY;

    public Vector3 AxisZ;

    /// <summary>Centre of the shape in the rigid frame (scaled).</summary>
    public Vector3 Center;

    /// <summary>Sphere: radius. Box: half size x. Cylinder: radius. Sector: inner radius.</summary>
    public float A;

    /// <summary>Box: half size y. Cylinder: half height. Sector: outer radius.</summary>
    public float B;

    /// <summary>Box: half size z. Sector: half height.</summary>
    public float C;

    /// <summary>Sector: span of the angle range in radians, in (0, 2π]; 2π is a full ring without radial faces.</summary>
    public float Span;

    public bool FullTurn;

    /// <summary>Sector: unit directions (x, z) of the start and end radial faces, and their outward normals.</summary>
    public Vector2 StartDir;

    public Vector2 EndDir;

    public Vector2 StartOut;

    public Vector2 EndOut;

    public Vector2 MidDir;

    private const float Tiny = 1e-12f;

    /// <summary>Places <paramref name="collider"/> by its object's current world matrix; false when the scale is degenerate.</summary>
    public static bool TryPlace(Collider collider, out Shape shape)
    {
        var m = collider.Transform.LocalToWorld;
        if (!TryFrame(m, out shape, out var scale))
        {
            return false;
        }

        collider.Place(ref shape, scale);
        return true;
    }

    /// <summary>
    /// Splits a world matrix into a rigid frame and the length of each scaled axis. The y axis comes first so the
    /// vertical axis of sectors and cylinders stays exact; x and z are made orthogonal to it.
    /// </summary>
    public static bool TryFrame(in Matrix4x4 m, out Shape shape, out Vector3 scale)
    {
        shape = default;
        scale = default;
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        if (!(sx > 1e-9f && sy > 1e-9f && sz > 1e-9f) || !float.IsFinite(sx + sy + sz))
        {
            return false;
        }

        var ay = ry / sy;
        var ox = rx - (Vector3.Dot(rx, ay) * ay);
        var lx = ox.Length();
        if (lx < 1e-6f * sx)
        {
            return false;
        }

        var ax = ox / lx;
        var oz = rz - (Vector3.Dot(rz, ay) * ay) - (Vector3.Dot(rz, ax) * ax);
        var lz = oz.Length();
        if (lz < 1e-6f * sz)
        {
            return false;
        }

        shape.Origin = m.Translation;
        shape.AxisX = ax;
        shape.AxisY = ay;
        shape.AxisZ = oz / lz;
        scale = new Vector3(sx, sy, sz);
        return true;
    }

    /// <summary>Sets the sector's angle range from degrees, with the Transform's yaw convention (x toward -z).</summary>
    public void SetAngles(float startDegrees, float endDegrees)
    {
        var span = endDegrees - startDegrees;
        span %= 360f;
        if (span <= 0f)
        {
            span += 360f;
        }

        FullTurn = span >= 360f;
        Span = span * MathUtil.Deg2Rad;
        var a0 = startDegrees * MathUtil.Deg2Rad;
        var a1 = a0 + Span;
        var am = a0 + (Span * 0.5f);
        StartDir = new Vector2(MathF.Cos(a0), -MathF.Sin(a0));
        EndDir = new Vector2(MathF.Cos(a1), -MathF.Sin(a1));
        MidDir = new Vector2(MathF.Cos(am), -MathF.Sin(am));

        // Outward normals of the radial faces: toward smaller angles at the start, larger at the end.
        StartOut = new Vector2(-StartDir.Y, StartDir.X);
        EndOut = new Vector2(EndDir.Y, -EndDir.X);
    }

    public void CopyAngles(in Shape from)
    {
        Span = from.Span;
        FullTurn = from.FullTurn;
        StartDir = from.StartDir;
        EndDir = from.EndDir;
        StartOut = from.StartOut;
        EndOut = from.EndOut;
        MidDir = from.MidDir;
    }

    /// <summary>
    /// Signed distance from <paramref name="world"/> to the surface (negative inside), the nearest surface point and
    /// the outward unit normal there (for a point outside, the direction from the surface point to it).
    /// </summary>
    public readonly float SignedDistance(Vector3 world, out Vector3 surface, out Vector3 normal)
    {
        var d = world - Origin;
        var p = new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ)) - Center;
        Vector3 q, n;
        var s = Kind switch
        {
            ShapeKind.Sphere => SphereLocal(p, out q, out n),
            ShapeKind.Box => BoxLocal(p, out q, out n),
            ShapeKind.Cylinder => CylinderLocal(p, out q, out n),
            _ => SectorLocal(p, out q, out n),
        };

        q += Center;
        surface = Origin + (AxisX * q.X) + (AxisY * q.Y) + (AxisZ * q.Z);
        normal = (AxisX * n.X) + (AxisY * n.Y) + (AxisZ * n.Z);
        return s;
    }

    private readonly float SphereLocal(Vector3 p, out Vector3 q, out Vector3 n)
    {
        var dist = p.Length();
        n = dist > Tiny ? p / dist : Vector3.UnitY;
        q = n * A;
        return dist - A;
    }

    private readonly float BoxLocal(Vector3 p, out Vector3 q, out Vector3 n)
    {
        var h = new Vector3(A, B, C);
        q = Vector3.Clamp(p, -h, h);
        var d = p - q;
        var dist = d.Length();
        if (dist > 0f)
        {
            n = d / dist;
            return dist;
        }

        // Inside: leave through the nearest face.
        float dx = A - MathF.Abs(p.X), dy = B - MathF.Abs(p.Y), dz = C - MathF.Abs(p.Z);
        q = p;
        if (dy <= dx && dy <= dz)
        {
            n = new Vector3(0, p.Y >= 0 ? 1 : -1, 0);
            q.Y = p.Y >= 0 ? B : -B;
            return -dy;
        }

        if (dx <= dz)
        {
            n = new Vector3(p.X >= 0 ? 1 : -1, 0, 0);
            q.X = p.X >= 0 ? A : -A;
            return -dx;
        }

        n = new Vector3(0, 0, p.Z >= 0 ? 1 : -1);
        q.Z = p.Z >= 0 ? C : -C;
        return -dz;
    }

    private readonly float CylinderLocal(Vector3 p, out Vector3 q, out Vector3 n)
    {
        float r = A, hh = B;
        var rp = MathF.Sqrt((p.X * p.X) + (p.Z * p.Z));
        float qx = p.X, qz = p.Z;
        var inDisc = rp <= r;
        if (!inDisc)
        {
            var k = r / rp;
            qx = p.X * k;
            qz = p.Z * k;
        }

        var qy = Math.Clamp(p.Y, -hh, hh);
        if (!inDisc || p.Y > hh || p.Y < -hh)
        {
            var d = new Vector3(p.X - qx, p.Y - qy, p.Z - qz);
            var dist = d.Length();
            if (dist > 0f)
            {
                q = new Vector3(qx, qy, qz);
                n = d / dist;
                return dist;
            }
        }

        // Inside (or on the surface): the nearest of top, bottom and side.
        var depth = hh - p.Y;
        n = Vector3.UnitY;
        q = new Vector3(p.X, hh, p.Z);
        if (hh + p.Y < depth)
        {
            depth = hh + p.Y;
            n = -Vector3.UnitY;
            q = new Vector3(p.X, -hh, p.Z);
        }

        if (r - rp < depth)
        {
            depth = r - rp;
            var radial = rp > Tiny ? new Vector3(p.X / rp, 0, p.Z / rp) : Vector3.UnitX;
            n = radial;
            q = new Vector3(radial.X * r, p.Y, radial.Z * r);
        }

        return -depth;
    }

    private readonly float SectorLocal(Vector3 p, out Vector3 q, out Vector3 n)
    {
        float rIn = A, rOut = B, hh = C;
        float x = p.X, z = p.Z;
        var r = MathF.Sqrt((x * x) + (z * z));
        var p2 = new Vector2(x, z);
        var inAngle = InAngle(p2);

        // The nearest point of the footprint (annular sector in x-z); inside it, the point itself, so a top-face
        // contact gets an exactly vertical normal.
        float qx = x, qz = z;
        var inFoot = false;
        if (inAngle)
        {
            if (r > rOut)
            {
                var k = rOut / r;
                qx = x * k;
                qz = z * k;
            }
            else if (r < rIn)
            {
                var dir = r > Tiny ? p2 / r : MidDir;
                qx = dir.X * rIn;
                qz = dir.Y * rIn;
            }
            else
            {
                inFoot = true;
            }
        }
        else
        {
            // Outside the angle range the nearest footprint point lies on one of the two radial edges.
            var e0 = StartDir * Math.Clamp(Vector2.Dot(p2, StartDir), rIn, rOut);
            var e1 = EndDir * Math.Clamp(Vector2.Dot(p2, EndDir), rIn, rOut);
            var e = Vector2.DistanceSquared(p2, e0) <= Vector2.DistanceSquared(p2, e1) ? e0 : e1;
            qx = e.X;
            qz = e.Y;
        }

        var qy = Math.Clamp(p.Y, -hh, hh);
        if (!inFoot || p.Y > hh || p.Y < -hh)
        {
            var d = new Vector3(x - qx, p.Y - qy, z - qz);
            var dist = d.Length();
            if (dist > 0f)
            {
                q = new Vector3(qx, qy, qz);
                n = d / dist;
                return dist;
            }
        }

        // Inside the solid (or on its surface): leave through the nearest face.
        var depth = hh - p.Y;
        n = Vector3.UnitY;
        q = new Vector3(x, hh, z);
        if (hh + p.Y < depth)
        {
            depth = hh + p.Y;
            n = -Vector3.UnitY;
            q = new Vector3(x, -hh, z);
        }

        var radial = r > Tiny ? new Vector2(x / r, z / r) : MidDir;
        if (rOut - r < depth)
        {
            depth = rOut - r;
            n = new Vector3(radial.X, 0, radial.Y);
            q = new Vector3(radial.X * rOut, p.Y, radial.Y * rOut);
        }

        if (rIn > 0f && r - rIn < depth)
        {
            depth = r - rIn;
            n = new Vector3(-radial.X, 0, -radial.Y);
            q = new Vector3(radial.X * rIn, p.Y, radial.Y * rIn);
        }

        if (!FullTurn)
        {
            RadialFace(p2, StartDir, StartOut, rIn, rOut, p.Y, ref depth, ref n, ref q);
            RadialFace(p2, EndDir, EndOut, rIn, rOut, p.Y, ref depth, ref n, ref q);
        }

        return -depth;
    }

    /// <summary>True when the direction of <paramref name="p2"/> lies in the angle range (the axis counts as inside).</summary>
    private readonly bool InAngle(Vector2 p2)
    {
        if (FullTurn)
        {
            return true;
        }

        var d0 = Vector2.Dot(p2, StartOut);
        var d1 = Vector2.Dot(p2, EndOut);

        // Up to a half turn the range is the intersection of the two inner half-planes; beyond it, the complement of
        // the (convex) missing wedge.
        return Span <= MathF.PI ? d0 <= 0f && d1 <= 0f : !(d0 > 0f && d1 > 0f);
    }

    private static void RadialFace(Vector2 p2, Vector2 dir, Vector2 outward, float rIn, float rOut, float y, ref float depth, ref Vector3 n, ref Vector3 q)
    {
        // A point on the face itself may round to a hair outside it; it still leaves through this face.
        var along = Vector2.Dot(p2, dir);
        var inward = -Vector2.Dot(p2, outward);
        if (along < rIn || along > rOut || inward < -1e-5f || inward >= depth)
        {
            return;
        }

        inward = MathF.Max(inward, 0f);

        depth = inward;
        n = new Vector3(outward.X, 0, outward.Y);
        q = new Vector3(p2.X + (outward.X * inward), y, p2.Y + (outward.Y * inward));
    }
}
