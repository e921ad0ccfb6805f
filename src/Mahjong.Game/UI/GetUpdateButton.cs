using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;

namespace Mahjong.Game.UI;

/// <summary>
/// A button that opens the app's page in the store when its press animation ends, instead of reporting the click.
/// Hidden from its first frame unless <see cref="ENABLED"/> is set on it.
/// </summary>
public class GetUpdateButton : RubberButton
{
    public bool ENABLED;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (!ENABLED)
        {
            SceneObject.SetActive(false);
        }
    }

    public override void DoneZoomOut()
    {
        HideDownState();
        Log.Debug("GetUpdateButton::DoneZoomOut opening the store page");
        SystemBrowser.OpenUrl(PolicyLink.STORE_LINK + AppInfo.Identifier);
    }
}
