using System.Numerics;

namespace Mahjong.Engine;

/// <summary>
/// A 2D body: on every fixed step it moves its object by its velocity (and turns it by its angular
/// velocity); a dynamic body also falls under <see cref="Physics2D.Gravity"/>. There is no collision
/// response: bodies pass through each other and report trigger entries.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private ActiveRegistration _registration;
    private Vector2? _moveTarget;

    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;

    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    /// <summary>A body that is not simulated does not move.</summary>
    public bool Simulated { get; set; } = true;

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>Moves the body to the point at the next fixed step (instead of by its velocity in that step).</summary>
    public void MovePosition(Vector2 position) => _moveTarget = position;

    internal void Step(float dt)
    {
        if (!Simulated || BodyType == RigidbodyType2D.Static)
        {
            _moveTarget = null;
            return;
        }
        if (_moveTarget is { } target)
        {
            _moveTarget = null;
            Position = target;
            return;
        }
        if (BodyType == RigidbodyType2D.Dynamic)
        {
            Velocity += Physics2D.Gravity * GravityScale * dt;
        }
        if (Velocity != Vector2.Zero)
        {
            Position += Velocity * dt;
        }
        if (AngularVelocity != 0f)
        {
            Transform.Rotate(new Vector3(0f, 0f, AngularVelocity * dt), Space.World);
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
