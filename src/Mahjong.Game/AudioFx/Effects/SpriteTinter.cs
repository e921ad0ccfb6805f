/*
 * Tints the sprite renderer found at the first frame, where a target alpha of exactly 0 means that
 * no tween is started. Retint replaces the target later under the same rule.
 */
using Mahjong.Engine;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>Tweens its sprite's colour to a tint; a transparent tint is kept but changes nothing on screen.</summary>
public class SpriteTinter : Component
{
    public Color targetColorTint;
    public Color currentColorTint;
    public float tweenDuration;
    public SpriteRenderer? spriteRenderer;

    public override void OnFirstFrame()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (targetColorTint.A != 0f)
        {
            Tint();
        }
    }

    public void Retint(Color targetColor)
    {
        targetColorTint = targetColor;
        if (targetColorTint.A != 0f)
        {
            Tint();
        }
    }

    public void Tint()
    {
        if (spriteRenderer is null)
        {
            return;
        }
        // Starts from the colour now on the sprite, so a retint moves on from what is showing
        // instead of jumping back.
        Tween.Value(SceneObject, spriteRenderer.Color, targetColorTint, tweenDuration).OnUpdate(OnColorUpdated);
    }

    public void OnColorUpdated(Color color)
    {
        // Recorded before the null check, so it follows the tween even without a renderer.
        currentColorTint = color;
        if (spriteRenderer is not null)
        {
            spriteRenderer.Color = color;
        }
    }
}
