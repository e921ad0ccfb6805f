using Mahjong.Engine;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>Switches its object off on a platform it does not belong on.</summary>
public class PlatformSpecific : Component
{
    public bool android;
    public bool ios;
    public bool kindle;
    public bool standalone;

    public override void OnFirstFrame() => Redetect();

    public void Redetect()
    {
        if (!android)
        {
            if (kindle)
            {
                return;
            }
            SceneObject.SetActive(false);
        }
        if (!kindle && Util.IsKindle())
        {
            SceneObject.SetActive(false);
        }
    }
}
