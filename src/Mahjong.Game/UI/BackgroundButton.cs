using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// A background to choose: its picture is the one its child "Bgr" shows, and <see cref="tilingRepeat"/> says how
/// many times the picture repeats across the backdrop.
/// </summary>
public class BackgroundButton : SelectableButton
{
    public const string PICTURE_CHILD = "Bgr";

    public Texture2D? backgroundTexture;
    public int tilingRepeat = 15;

    public override void OnCreated()
    {
        base.OnCreated();
        backgroundTexture ??= PictureOf(SceneObject.FindChild(PICTURE_CHILD));
    }

    /// <summary>The main texture of the picture's material; an interface picture without one gives its sprite's texture.</summary>
    public static Texture2D? PictureOf(SceneObject? picture)
    {
        if (picture is null)
        {
            return null;
        }
        if (picture.GetComponent<Renderer>()?.SharedMaterial?.MainTexture is { } texture)
        {
            return texture;
        }
        var sprite = picture.GetComponent<Image>()?.Sprite ?? picture.GetComponent<SpriteRenderer>()?.Sprite;
        return sprite is null ? null : Texture2D.FromSprite(sprite);
    }

    public override void onCompleteZoomOut()
    {
        base.onCompleteZoomOut();
        Log.Debug("BackgroundButton::onCompleteZoomOut()");
    }

    public override void DoneZoomOut()
    {
        ShowSelectedState();
        mButtonHandler?.HandleButtonClick(this);
    }
}
