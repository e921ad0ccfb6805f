/*
 * Runs one named routine that swells the object's scale and returns it, half a second each way,
 * restarting on activation and stopping on deactivation.
 */
using System.Collections;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Routines;

namespace Mahjong.Game.Tutorial;

/// <summary>A slow pulse of its object's scale, for as long as the object is active.</summary>
public class TutorialPulsation : Component
{
    private const string PulseRoutine = "Pulse";

    public Vector3 originalScale = Vector3.One;
    private bool _started;

    public override void OnFirstFrame()
    {
        // Read before the first pulse, since each cycle returns to this scale.
        originalScale = Transform.LocalScale;
        _started = true;
        StartPulsing();
    }

    public override void OnActivated()
    {
        // An activation before the first frame must not pulse, as originalScale has not been read
        // yet.
        if (_started)
        {
            StartPulsing();
        }
    }

    public override void OnDeactivated() => StopRoutine(PulseRoutine);

    private void StartPulsing()
    {
        // Stopping first keeps two pulses from running together.
        StopRoutine(PulseRoutine);
        StartRoutine(Pulse(), PulseRoutine);
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            Tween.ScaleTo(SceneObject, new Vector3(originalScale.X + 0.01f, originalScale.Y + 0.01f, Transform.LocalScale.Z), 0.5f).SetEase(Ease.EaseOutSine);
            yield return new WaitForSeconds(0.5f);
            Tween.ScaleTo(SceneObject, new Vector3(originalScale.X, originalScale.Y, Transform.LocalScale.Z), 0.5f).SetEase(Ease.EaseInQuad);
            yield return new WaitForSeconds(0.5f);
        }
    }
}
