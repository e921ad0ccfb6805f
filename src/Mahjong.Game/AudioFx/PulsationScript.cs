/*
 * Punches the object's scale once, delayTime seconds after each StartPulsating. A positive
 * numberOfTimes caps the delayed punches, and BlockWait does the counting.
 */
using System.Collections;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Routines;

namespace Mahjong.Game.AudioFx;

/// <summary>A punch of the object's scale after a delay, once per start (or a given number of times).</summary>
public class PulsationScript : Component
{
    public float speed;
    public float delayTime = 2f;
    public Vector3 originalScale;
    public Vector3 targetScale;
    public int numberOfTimes;
    public bool shouldLoop = true;

    public override void OnFirstFrame()
    {
        // A count of 3 allows three delayed punches, after which BlockWait ends at once. With 0,
        // shouldLoop keeps its set value; when true it lifts the cap but does not repeat the punch
        // by itself.
        if (numberOfTimes > 0)
        {
            shouldLoop = false;
        }
        originalScale = Transform.LocalScale;
    }

    public void StartPulsating() => StartRoutine(BlockWait(), nameof(BlockWait));

    public void ScaleFirst() => Tween.PunchScale(SceneObject, new Vector3(targetScale.X, targetScale.Y, 0f), speed);

    /// <summary>
    /// Punches immediately and then queues a delayed punch; only the delayed one uses up the count.
    /// </summary>
    public void ScaleSecond()
    {
        Tween.PunchScale(SceneObject, new Vector3(originalScale.X, originalScale.Y, 0f), speed);
        StartRoutine(BlockWait(), nameof(BlockWait));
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
