/*
 * Gives a 3D box its world bounds and its ray test. Both work from the object's local-to-world
 * matrix: Bounds sends the eight corners out to world space, while Raycast brings the ray into
 * local space, where the box lines up with the axes. There the ray is clipped against the three
 * pairs of faces, and the face plane it crosses last on the way in supplies the normal.
 */
using System.Numerics;

namespace Mahjong.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in its object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = Size / 2f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                // Each bit of i picks a side on one axis: i = 5 (binary 101) gives +X, -Y, +Z.
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        // A matrix without an inverse, such as one with a zero scale on an axis, means no hit.
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return false;
        }
        // In local space the ray keeps its parameter: a point t along it is t world units from its origin.
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - (Size / 2f);
        var max = Center + (Size / 2f);
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = Component(origin, i);
            var d = Component(direction, i);
            var lo = Component(min, i);
            var hi = Component(max, i);
            // A ray parallel to this pair of faces never crosses them, so it must already lie
            // between them; dividing by d could give infinity or NaN.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            // Going up the axis the ray enters by the low face (normal -1), going down by the high
            // one. From x = -5 along +x, a unit box at 0 gives t1 = 4.5, t2 = 5.5 and normal (-1,
            // 0, 0).
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = s;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                return false;
            }
        }
        if (tFar < 0f)
        {
            return false;
        }
        // A ray starting inside the box hits where it starts.
        var t = MathF.Max(tNear, 0f);
        if (t > maxDistance)
        {
            return false;
        }
        var localNormal = axis switch
        {
            0 => new Vector3(sign, 0f, 0f),
            1 => new Vector3(0f, sign, 0f),
            2 => new Vector3(0f, 0f, sign),
            _ => -ray.Direction,
        };
        // Normals go to world space by the transposed inverse, which keeps them perpendicular to
        // the face under uneven scale.
        var normal = axis < 0 ? localNormal : Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : -ray.Direction;
        hit = new RaycastHit(this, ray.GetPoint(t), normal, t);
        return true;
    }

    private static float Component(Vector3 v, int i) => i switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
