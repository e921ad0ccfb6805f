using System.Numerics;

namespace Mahjong.Engine;

/// <summary>Where a ray met a 2D collider (in the plane of the collider's object).</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector3 Point, float Distance)
{
    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}
