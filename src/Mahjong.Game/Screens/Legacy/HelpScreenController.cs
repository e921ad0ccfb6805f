using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Legacy;

/// <summary>
/// The screen of a help scene of its own, which goes back to the title: a title bar, the help pages that swipe
/// between the bars and a bottom bar, each placed against the screen's edges; its pages' items show the hint for a
/// TV or for other devices. The title's help board has taken its place: no flow loads such a scene.
/// </summary>
public class HelpScreenController : ScreenController
{
    /// <summary>A thanks dialog shown by its button; hidden at the start.</summary>
    public GenericDialogController? thanksDialog;

    /// <summary>The maker's page of its other apps, a deployment setting; empty opens nothing.</summary>
    public string moreGamesPageUrl = "";

    public const string ItemTag = "Item";

    public override void OnFirstFrame()
    {
        var bottom = LegacyScreen.EdgeY(0f);
        var top = LegacyScreen.EdgeY(1f);
        var titlePlane = SceneObject.Find("TitlePlane");
        var titleBarHeight = titlePlane?.GetComponent<BoxCollider2D>() is { } box ? box.Size.Y * 0.5f * titlePlane.Transform.LocalScale.Y : 0f;
        Log.Debug("titleBarHeight=" + titleBarHeight.ToString(CultureInfo.InvariantCulture), this);
        LegacyScreen.PlaceAtHeight(titlePlane, top - (titleBarHeight / 2f));
        var bottomBar = SceneObject.Find("ScrollingPlaneBottomBar");
        LegacyScreen.PlaceAtHeight(bottomBar, bottom + LegacyScreen.HalfHeight(bottomBar));
        var pages = SceneObject.Find("HelpScrollingPlane");
        LegacyScreen.PlaceAtHeight(pages, top - (LegacyScreen.HalfHeight(pages) + titleBarHeight));
        var tv = Util.isTV();
        foreach (var item in pages?.Children ?? [])
        {
            if (item.Tag == ItemTag)
            {
                item.FindChild("TV")?.SetActive(tv);
                item.FindChild("NonTV")?.SetActive(!tv);
            }
        }
        SceneObject.Find("ThanksButton")?.SetActive(false);
        SceneObject.Find("MoreGamesButton")?.SetActive(false);
        if (thanksDialog is not null)
        {
            LegacyScreen.PlaceAtHeight(thanksDialog.SceneObject, (top + bottom) / 2f);
            thanksDialog.SceneObject.SetActive(false);
        }
        if (pages?.GetComponent<SwipingPlane>() is { } swipe && pages.FindChild("1") is { } first)
        {
            swipe.focusToSceneObject(first, 0.5f, Ease.Linear);
        }
        SetupAds();
    }

    public override void OnEveryFrame()
    {
        if (LegacyScreen.BackKeyDown() || Input.GetButtonDown("BButton") || LegacyScreen.HomeKeyDown())
        {
            SceneManager.LoadScene(LegacyScreen.TitleSceneName);
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        switch (button.Name)
        {
            case "BackButton":
                SceneManager.LoadScene(LegacyScreen.TitleSceneName);
                break;
            case "ThanksButton":
                thanksDialog?.Show(true, false);
                break;
            case "MoreGamesButton":
                if (moreGamesPageUrl.Length > 0)
                {
                    SystemBrowser.OpenUrl(moreGamesPageUrl);
                }
                break;
        }
    }
}
