using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.BoardScreen;

/// <summary>A picture of the end-of-board dialog that can be shown, hidden and made to glow: a quick grow and shrink back.</summary>
public class EndStarScript : Component
{
    public const float GlowScale = 2.5f;
    public const float GrowSeconds = 0.2f;
    public const float ShrinkSeconds = 0.3f;

    public float originalScaleX = 1f;
    public float originalScaleY = 1f;
    public float originalScaleZ = 1f;

    public override void OnFirstFrame()
    {
        var scale = Transform.LocalScale;
        originalScaleX = scale.X;
        originalScaleY = scale.Y;
        originalScaleZ = scale.Z;
    }

    public void Show() => SetPicture(true);

    public void Hide() => SetPicture(false);

    public void StartGlowing()
    {
        Show();
        if (GetComponent<AudioSource>() is { } source)
        {
            SoundFxManager.mInstance?.Play(source);
        }
        Transform.LocalScale = Vector3.Zero;
        Tween.ScaleTo(SceneObject, new Vector3(GlowScale * originalScaleX, GlowScale * originalScaleY, originalScaleZ), GrowSeconds)
            .SetEase(Ease.EaseInOutBounce)
            .OnComplete(ShrinkBack);
    }

    private void ShrinkBack() =>
        Tween.ScaleTo(SceneObject, new Vector3(originalScaleX, originalScaleY, originalScaleZ), ShrinkSeconds).SetEase(Ease.EaseInOutBounce);

    // The picture is a sprite in the world or an image on a canvas; either is switched, the object stays active.
    private void SetPicture(bool shown)
    {
        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Enabled = shown;
        }
        if (GetComponent<Mahjong.Engine.UI.Image>() is { } image)
        {
            image.Enabled = shown;
        }
    }
}
