using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// An immediate-mode button drawn every frame at a screen rectangle (pixels, origin top left): its picture
/// alone when <see cref="texture"/> is set, else a plain button reading <see cref="buttonText"/>. A press
/// released on it raises <see cref="OnMouseDownDelegate"/>.
/// </summary>
public class GGUIButton : Component
{
    public Texture2D? texture;
    public string buttonText = "ButtonText";
    public Rect position;

    private Sprite? _picture;

    public event Action? OnMouseDownDelegate;

    public override void OnDrawImmediateGui()
    {
        ImmediateGui.SetNextControlName("GGUIButton");
        var pressed = texture is null ? ImmediateGui.Button(position, buttonText) : ImmediateGui.Button(position, PictureOf(texture));
        if (!pressed)
        {
            return;
        }
        Log.Debug(Name);
        OnMouseDownDelegate?.Invoke();
    }

    private Sprite PictureOf(Texture2D t)
    {
        if (_picture is null || _picture.TextureId != t.Id)
        {
            _picture = Sprite.WholeTexture(t.Name, t.Id, t.Width, t.Height);
        }
        return _picture;
    }
}
