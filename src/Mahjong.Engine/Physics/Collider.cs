namespace Mahjong.Engine;

/// <summary>
/// A 3D collision volume on its object. Enabled colliders on active objects are hit by ray casts (a
/// trigger too, unless <see cref="Physics.QueriesHitTriggers"/> is off) and report trigger entries and
/// collisions against bodies on the fixed step.
/// </summary>
public abstract class Collider : Component
{
    private ActiveRegistration _registration;

    public bool IsTrigger { get; set; }

    /// <summary>The world-space box around the volume (whether or not the collider is enabled).</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>Where the ray first meets the volume within <paramref name="maxDistance"/>; enabled or not.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    public override void OnActivated()
    {
        _registration.Join(this, static (systems, self) => systems.Physics.Add(self));
    }

    public override void OnDeactivated()
    {
        _registration.Leave(this, static (systems, self) => systems.Physics.Remove(self));
    }
}
