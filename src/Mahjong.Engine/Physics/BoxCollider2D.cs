/*
 * Gives a flat rectangle its world bounds and its point test. Bounds carries the four corners to
 * world space, and OverlapPoint takes the point back to local space, so rotation and scale need no
 * special handling. The inherited Raycast relies on OverlapPoint once it has found where the ray
 * crosses the plane.
 */
using System.Numerics;

namespace Mahjong.Engine;

/// <summary>A rectangle of <see cref="Size"/> around the offset, in its object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = Size / 2f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var corner = new Vector3(Offset.X + ((i & 1) == 0 ? -half.X : half.X), Offset.Y + ((i & 2) == 0 ? -half.Y : half.Y), 0f);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    public override bool OverlapPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal))
        {
            return false;
        }
        // The point is placed at the object's own world z before the inverse is applied;
        // afterwards only local x and y count, edges included.
        var local = Vector3.Transform(new Vector3(point, Transform.Position.Z), toLocal);
        var half = Size / 2f;
        return MathF.Abs(local.X - Offset.X) <= half.X && MathF.Abs(local.Y - Offset.Y) <= half.Y;
    }
}
