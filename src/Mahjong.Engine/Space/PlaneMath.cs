using System.Numerics;

namespace Mahjong.Engine;

/// <summary>Planes as points with a normal, and where rays meet them.</summary>
public static class PlaneMath
{
    /// <summary>The plane through <paramref name="point"/> with the given normal.</summary>
    public static Plane Through(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>
    /// Where the ray meets the plane: true with the distance along the ray when it meets it in front of its
    /// origin; false for a parallel ray or a plane behind it (distance then 0, or negative when behind).
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float distance)
    {
        var denominator = Vector3.Dot(plane.Normal, ray.Direction);
        var numerator = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D);
        if (MathF.Abs(denominator) < 1e-7f)
        {
            distance = 0f;
            return false;
        }
        distance = numerator / denominator;
        return distance > 0f;
    }

    /// <summary>The signed distance of a point from the plane (positive on the normal's side).</summary>
    public static float GetDistanceToPoint(this Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;
}
