/*
 * Tweens a sprite's colour on this component's own object: Fade starts from whatever colour is
 * showing, while FadeIn snaps to startColor first, and OnColorUpdated writes each step back to the
 * sprite.
 */
using Mahjong.Engine;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>Fades a sprite's colour to a target colour.</summary>
public class SpriteFadeTo : Component
{
    public SpriteRenderer? targetSpriteRenderer;
    public Color targetColor = new(0f, 1f, 1f, 1f);
    public Color startColor = Color.White;
    public float tweenDuration = 3f;
    public float initialDelay;

    public void Fade()
    {
        // Runs before the null check, so an earlier tween on this object ends even when there is
        // no sprite, and two fades do not compete over one colour.
        Tween.Cancel(SceneObject);
        if (targetSpriteRenderer is null)
        {
            return;
        }
        Tween.Value(SceneObject, targetSpriteRenderer.Color, targetColor, tweenDuration).OnUpdate(OnColorUpdated);
    }

    public void FadeIn()
    {
        if (targetSpriteRenderer is not null)
        {
            targetSpriteRenderer.Color = startColor;
        }
        Fade();
    }

    public void OnColorUpdated(Color color)
    {
        if (targetSpriteRenderer is not null)
        {
            targetSpriteRenderer.Color = color;
        }
    }
}
