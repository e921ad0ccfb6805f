using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.DebugTools;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Title;

/// <summary>
/// A version label that can also show the stored consent codes and the consent service's status. It hides the
/// gesture that opens the consent debug panel: help opened exactly four times in the run, then a tap on the label.
/// </summary>
public class VersionNumberText : IButtonHandler
{
    public string prefix = "Version ";

    /// <summary>Written after the version: the title's footer marks progress kept in the game's own save files with ".".</summary>
    public string suffix = "";

    public bool showGDPR;
    public bool showCMPConsentStatus;
    public bool shouldShowInAllCaps;

    /// <summary>A press on the label's own collider counts as a tap.</summary>
    public bool HANDLE_MOUSE_DOWN;

    /// <summary>Blank until the first tap.</summary>
    public bool HIDE_UNTIL_CLICKED;

    /// <summary>A tap turns both consent parts on.</summary>
    public bool expandWhenClicked;

    public int clickCount;

    public override void OnFirstFrame() => UpdateText();

    /// <summary>The version, the consent parts that are on, written to every text the label has.</summary>
    public void UpdateText()
    {
        string text;
        try
        {
            text = prefix + AppInfo.Version + suffix;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("VersionNumberText the app's version cannot be read: " + e.Message, this);
            text = "";
        }
        if (showGDPR)
        {
            text += " [GD=" + ConsentChoiceCode() + "][CMPNREQ=" + NotRequiredFlag() + "]";
        }
        if (showCMPConsentStatus)
        {
            text += " " + AdMobCMPManager.GetInstance().GetConsentStatusText();
        }
        if (shouldShowInAllCaps)
        {
            text = text.ToUpperInvariant();
        }
        foreach (var mesh in SceneObject.GetComponentsInChildren<TextMesh>(includeInactive: true))
        {
            mesh.Text = text;
        }
        var label = GetComponent<Text>();
        foreach (var uiText in SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            uiText.Value = HIDE_UNTIL_CLICKED && uiText == label ? "" : text;
        }
    }

    public override void OnTouchDown()
    {
        if (HANDLE_MOUSE_DOWN)
        {
            OnClicked();
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.SceneObject == SceneObject)
        {
            OnClicked();
        }
    }

    /// <summary>A tap: the first two after exactly four help openings open the consent debug panel.</summary>
    public void OnClicked()
    {
        Log.Debug("VersionNumberText::OnClicked clickCount=" + clickCount.ToString(CultureInfo.InvariantCulture)
            + " helpButtonClickCount=" + CMPDebugPanel.helpButtonClickCount.ToString(CultureInfo.InvariantCulture), this);
        HIDE_UNTIL_CLICKED = false;
        clickCount++;
        if (clickCount <= 2 && CMPDebugPanel.helpButtonClickCount == 4)
        {
            CMPDebugPanel.CreateInstance();
        }
        else if (clickCount > 10 && CMPDebugPanel.helpButtonClickCount > 4)
        {
            clickCount = 0;
            CMPDebugPanel.helpButtonClickCount = 0;
        }
        else if (CMPDebugPanel.helpButtonClickCount == 0)
        {
            clickCount = 0;
        }
        if (expandWhenClicked)
        {
            showGDPR = true;
            showCMPConsentStatus = true;
        }
        UpdateText();
    }

    // "p" for personalised, "n" for non-personalised, else what is stored; nothing when no choice is stored.
    private static string ConsentChoiceCode()
    {
        if (!GDPRDialogController.HasGDPRKeyInSettingStore())
        {
            return "";
        }
        return GDPRDialogController.GetGDPRInSettingStore() switch
        {
            "pa" => "p",
            "npa" => "n",
            var stored => stored,
        };
    }

    private static string NotRequiredFlag() =>
        GDPRDialogController.HasCMPNotRequiredValueInSettingStore()
            ? GDPRDialogController.GetCMPNotRequiredValueInSettingStore().ToString(CultureInfo.InvariantCulture)
            : "";
}
