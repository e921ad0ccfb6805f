using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>The primary pointer as the toolkit's polling widgets see it: the left mouse button or a finger.</summary>
internal static class PointerInput
{
    public static bool IsPrimaryHeld
    {
        get
        {
            if (Input.GetMouseButton(0))
            {
                return true;
            }
            foreach (var touch in Input.Touches)
            {
                if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
