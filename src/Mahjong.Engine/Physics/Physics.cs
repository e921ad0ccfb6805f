using System.Numerics;

namespace Mahjong.Engine;

/// <summary>Ray casts against the 3D colliders of the current engine.</summary>
public static class Physics
{
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts hit trigger colliders too.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; ties go to the older collider.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var world = World();
        if (world is null)
        {
            hit = default;
            return false;
        }
        return world.Raycast(ray, maxDistance, layerMask, QueriesHitTriggers, out hit);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World()?.RaycastAll(ray, maxDistance, layerMask, QueriesHitTriggers) ?? [];

    private static PhysicsWorld? World() => EngineSystems.Of(EngineRuntime.CurrentOrNull)?.Physics;
}
