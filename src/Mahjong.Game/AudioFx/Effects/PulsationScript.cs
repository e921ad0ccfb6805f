using System.Collections;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>
/// A punch of the object's scale after a delay: one per <see cref="StartPulsating"/>, and with a count set only
/// that many in all. <see cref="Pulsate"/> punches on and on at random periods instead.
/// </summary>
public class PulsationScript : Component
{
    public float speed;
    public float delayTime = 2f;
    public Vector3 originalScale;
    public Vector3 targetScale;
    public Transform? myTransform;
    public int numberOfTimes;
    public bool shouldLoop = true;

    public override void OnFirstFrame()
    {
        if (numberOfTimes > 0)
        {
            shouldLoop = false;
        }
        originalScale = Transform.LocalScale;
    }

    public void StartPulsating() => StartRoutine(BlockWait(), nameof(BlockWait));

    public void ScaleFirst() => Tween.PunchScale(SceneObject, new Vector3(targetScale.X, targetScale.Y, 0f), speed);

    public void ScaleSecond()
    {
        Tween.PunchScale(SceneObject, new Vector3(originalScale.X, originalScale.Y, 0f), speed);
        StartRoutine(BlockWait(), nameof(BlockWait));
    }

    /// <summary>Punches by (0.8, 0.8) for ever, each punch lasting a period drawn from 0.5 s to half of <paramref name="frequency"/>.</summary>
    public IEnumerator Pulsate(float frequency)
    {
        while (true)
        {
            var period = SharedRandom.Range(0.5f, frequency * 0.5f);
            Tween.PunchScale(SceneObject, new Vector3(0.8f, 0.8f, 1f), period);
            var timer = 0f;
            while (timer < period)
            {
                yield return null;
                timer += Time.DeltaTime;
            }
        }
    }

    private IEnumerator BlockWait()
    {
        if (!shouldLoop && numberOfTimes <= 0)
        {
            yield break;
        }
        yield return new WaitForSeconds(delayTime);
        ScaleFirst();
        if (!shouldLoop)
        {
            numberOfTimes--;
        }
    }
}
