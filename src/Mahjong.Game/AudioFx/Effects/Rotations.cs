using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>Turns its object by <see cref="speed"/> degrees a frame about its own axes while <see cref="rotate"/> is set.</summary>
public class RotationScript : Component
{
    public bool rotate;

    /// <summary>Degrees a frame about x, y and z.</summary>
    public Vector3 speed;
    public Transform? myTransform;
    public bool shouldRandomizeStartingRotation;

    public override void OnFirstFrame()
    {
        myTransform = Transform;
        if (shouldRandomizeStartingRotation)
        {
            var angles = Transform.EulerAngles;
            Transform.EulerAngles = angles with { Z = SharedRandom.Range(0, 360) };
        }
    }

    public override void OnEveryFrame()
    {
        if (rotate)
        {
            (myTransform ?? Transform).Rotate(speed);
        }
    }
}

/// <summary>Spins its object about z by <see cref="turnSpeed"/> degrees a frame.</summary>
public class RotatingGemScript : Component
{
    public float turnSpeed = 10.1f;

    public override void OnEveryFrame()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Z = angles.Z + turnSpeed };
    }
}

/// <summary>Raises each world angle by a random amount from its range at the first frame, drawn x, y, z.</summary>
public class RandomizeStartRotation : Component
{
    public Vector3 minRange;
    public Vector3 maxRange;

    public override void OnFirstFrame()
    {
        var angles = Transform.EulerAngles;
        var x = SharedRandom.Range(minRange.X, maxRange.X);
        var y = SharedRandom.Range(minRange.Y, maxRange.Y);
        var z = SharedRandom.Range(minRange.Z, maxRange.Z);
        Transform.EulerAngles = angles + new Vector3(x, y, z);
    }
}

/// <summary>Turns its object about its own z axis at <see cref="speed"/> degrees a second.</summary>
public class AutoRotate : Component
{
    public float speed = 0.1f;
    public float angle;

    public override void OnEveryFrame() => Transform.Rotate(new Vector3(0f, 0f, Time.DeltaTime * speed));
}
