using Mahjong.Engine;
using Mahjong.Engine.Platform;

namespace Mahjong.Game.Screens.Title;

/// <summary>A plain version label: its text mesh shows "App version: " and the app's version.</summary>
public class AppVersionTMP : Component
{
    public override void OnFirstFrame()
    {
        if (GetComponent<TextMesh>() is { } text)
        {
            text.Text = "App version: " + AppInfo.Version;
        }
    }
}
