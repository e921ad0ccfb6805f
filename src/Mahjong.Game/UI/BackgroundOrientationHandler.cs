/*
 * Compares the current screen size with the recorded one on each frame and stores it when either
 * side differs; OnCreated takes the first reading through the same AdjustPosition.
 */
using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>Records the screen size it last saw.</summary>
public class BackgroundOrientationHandler : Component
{
    public int lastScreenWidth;
    public int lastScreenHeight;

    public override void OnCreated() => AdjustPosition();

    public override void OnEveryFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)
        {
            AdjustPosition();
        }
    }

    public void AdjustPosition()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }
}
