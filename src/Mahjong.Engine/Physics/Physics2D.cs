using System.Numerics;

namespace Mahjong.Engine;

/// <summary>Point and ray queries against the 2D colliders of the current engine.</summary>
public static class Physics2D
{
    public static Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The 2D collider under the world point (the one nearest a camera looking along +z), or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Every 2D collider under the world point, lowest z first, then creation order.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World()?.OverlapPointAll(point, layerMask, QueriesHitTriggers) ?? [];

    /// <summary>The first 2D collider a 3D ray meets (in each collider's own plane), if any.</summary>
    public static bool GetRayIntersection(Ray ray, out RaycastHit2D hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        if (World() is { } world)
        {
            return world.RayIntersection(ray, maxDistance, layerMask, QueriesHitTriggers, out hit);
        }
        hit = default;
        return false;
    }

    /// <summary>Every 2D collider a 3D ray meets, nearest first.</summary>
    public static RaycastHit2D[] GetRayIntersectionAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World()?.RayIntersectionAll(ray, maxDistance, layerMask, QueriesHitTriggers) ?? [];

    private static PhysicsWorld? World() => EngineSystems.Of(EngineRuntime.CurrentOrNull)?.Physics;
}
