using System.Numerics;

namespace Mahjong.Engine;

/// <summary>
/// A 3D body: on every fixed step it moves its object by its velocity; a non-kinematic body with gravity
/// also falls under <see cref="Physics.Gravity"/>. No collision response; collisions and trigger entries
/// with other colliders are reported.
/// </summary>
public sealed class Rigidbody : Component
{
    private ActiveRegistration _registration;
    private Vector3? _moveTarget;

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Turning speed in radians per second about each axis; kept for callers, bodies do not turn.</summary>
    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Moves the body to the point at the next fixed step.</summary>
    public void MovePosition(Vector3 position) => _moveTarget = position;

    internal void Step(float dt)
    {
        if (_moveTarget is { } target)
        {
            _moveTarget = null;
            Position = target;
            return;
        }
        if (!IsKinematic && UseGravity)
        {
            Velocity += Physics.Gravity * dt;
        }
        if (Velocity != Vector3.Zero)
        {
            Position += Velocity * dt;
        }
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
