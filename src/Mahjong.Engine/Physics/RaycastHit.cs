/*
 * Pairs a ray's hit data with shortcuts that read through Collider, so they throw on a default
 * value.
 */
using System.Numerics;

namespace Mahjong.Engine;

/// <summary>Where a ray met a 3D collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
