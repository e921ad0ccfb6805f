namespace Mahjong.Engine;

/// <summary>The other side of a 3D collision that has just begun.</summary>
public sealed class Collision
{
    internal Collision(Collider collider)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
