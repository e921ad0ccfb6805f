using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.UI;

/// <summary>
/// Turns a spoked loading picture a spoke at a time, clockwise, in real time, while its object is shown: the
/// picture's shading then seems to run round it.
/// </summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees between two spokes of the picture.</summary>
    public float spokeDegrees = 30f;

    /// <summary>Seconds a spoke stays.</summary>
    public float stepSeconds = 1f / 12f;

    private float _shown;

    public override void OnActivated() => _shown = 0f;

    public override void OnEveryFrame()
    {
        var before = (int)(_shown / stepSeconds);
        _shown += Time.UnscaledDeltaTime;
        var steps = (int)(_shown / stepSeconds) - before;
        if (steps != 0)
        {
            Transform.LocalEulerAngles = new Vector3(0f, 0f, (Transform.LocalEulerAngles.Z - (steps * spokeDegrees)) % 360f);
        }
    }
}
