using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>A canvas that draws through the main camera when none is set, and plays the click for its UI buttons.</summary>
public class GameCanvas : Component
{
    public override void OnCreated()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is { WorldCamera: null })
        {
            canvas.WorldCamera = Camera.Main;
        }
    }

    public void PlayButtonClickSound()
    {
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.buttonClickSound);
    }
}
