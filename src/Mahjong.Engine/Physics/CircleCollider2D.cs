using System.Numerics;

namespace Mahjong.Engine;

/// <summary>A circle around the offset; its radius scales with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCenter
    {
        get
        {
            var c = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(c.X, c.Y);
        }
    }

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var r = WorldRadius;
            return new Bounds(new Vector3(WorldCenter, Transform.Position.Z), new Vector3(2f * r, 2f * r, 0f));
        }
    }

    public override bool OverlapPoint(Vector2 point) => Vector2.DistanceSquared(point, WorldCenter) <= WorldRadius * WorldRadius;
}
