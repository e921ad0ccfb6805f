/*
 * Fades a cover sprite in and out through two chained tweens. FadeInThenOut tweens from the
 * present colour to targetColor, and its completion callback starts the second tween, back to
 * clear. Both tweens apply their steps through OnColorUpdated.
 */
using Mahjong.Engine;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>
/// A full-screen cover that fades to its colour, holds it and fades out to clear: boards change behind it. At
/// its first frame it takes its colour at once.
/// </summary>
public class SpriteFaderScript : Component
{
    public SpriteRenderer? targetSpriteRenderer;
    public Color targetColor = new(0f, 1f, 1f, 1f);
    public float tweenDuration = 3f;
    public float delayInBetween = 3f;

    public override void OnCreated() => targetSpriteRenderer = GetComponent<SpriteRenderer>();

    public override void OnFirstFrame() => FadeOut();

    /// <summary>
    /// Despite its name this runs no tween: it puts the cover at targetColor in one step, and the
    /// cover stays there until something else changes the colour.
    /// </summary>
    public void FadeOut()
    {
        if (targetSpriteRenderer is not null)
        {
            targetSpriteRenderer.Color = targetColor;
        }
    }

    public void FadeInThenOut()
    {
        if (targetSpriteRenderer is null)
        {
            return;
        }
        Tween.Value(targetSpriteRenderer.SceneObject, targetSpriteRenderer.Color, targetColor, tweenDuration)
            .OnUpdate(OnColorUpdated)
            .OnComplete(OnFadeInBeforeOutCompleteCallBack);
    }

    public void OnFadeInBeforeOutCompleteCallBack()
    {
        if (targetSpriteRenderer is null)
        {
            return;
        }
        // The delay holds the cover at targetColor before it clears. With the default values that
        // is 3 s in, 3 s held and 3 s out.
        Tween.Value(targetSpriteRenderer.SceneObject, targetSpriteRenderer.Color, Color.Clear, tweenDuration)
            .SetDelay(delayInBetween)
            .OnUpdate(OnColorUpdated)
            .OnComplete(OnFadeInOutCompleteCallBack);
    }

    public void OnFadeInOutCompleteCallBack()
    {
    }

    public void OnColorUpdated(Color color)
    {
        if (targetSpriteRenderer is not null)
        {
            targetSpriteRenderer.Color = color;
        }
    }
}
