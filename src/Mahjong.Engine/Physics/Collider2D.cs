using System.Numerics;

namespace Mahjong.Engine;

/// <summary>
/// A flat collision shape in the x-y plane of its object (at the object's world z). Enabled 2D colliders
/// on active objects answer point queries and 3D rays (which meet them in their plane), and report trigger
/// entries against 2D bodies on the fixed step.
/// </summary>
public abstract class Collider2D : Component
{
    private ActiveRegistration _registration;

    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape relative to the object, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The world-space box around the shape (zero depth).</summary>
    public abstract Bounds Bounds { get; }

    public Rigidbody2D? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>Whether the world point (x and y; z ignored) lies in the shape; enabled or not.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>Where the ray crosses the shape's plane, when that point lies in the shape.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit2D hit)
    {
        hit = default;
        var z = Transform.Position.Z;
        if (MathF.Abs(ray.Direction.Z) < 1e-9f)
        {
            return false;
        }
        var t = (z - ray.Origin.Z) / ray.Direction.Z;
        if (t < 0f || t > maxDistance)
        {
            return false;
        }
        var p = ray.GetPoint(t);
        if (!OverlapPoint(new Vector2(p.X, p.Y)))
        {
            return false;
        }
        hit = new RaycastHit2D(this, p, t);
        return true;
    }

    public override void OnActivated()
    {
        _registration.Join(this, static (systems, self) => systems.Physics.Add(self));
    }

    public override void OnDeactivated()
    {
        _registration.Leave(this, static (systems, self) => systems.Physics.Remove(self));
    }
}
