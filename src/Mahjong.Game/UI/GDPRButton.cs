using Mahjong.Game.Ads;

namespace Mahjong.Game.UI;

/// <summary>
/// The privacy-settings button of the options and help boards; it goes away when there is nothing to review: consent
/// not required and no choice of the player's own stored, or a consent update that failed. Its board handles the
/// press (the consent dialog with <c>CreateInstance(true, true)</c>).
/// </summary>
public class GDPRButton : RubberButton
{
    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (NothingToReview())
        {
            SceneObject.SetActive(false);
        }
    }

    public static bool NothingToReview()
    {
        var stored = GDPRDialogController.HasGDPRKeyInSettingStore() ? GDPRDialogController.GetGDPRInSettingStore() : null;
        var notRequired = AdMobCMPManager.GetInstance().IsConsentStatusValueEqualToNotRequired();
        return (notRequired && (string.IsNullOrEmpty(stored) || stored.Contains("auto", StringComparison.Ordinal)))
            || (stored?.Contains("cmperr", StringComparison.Ordinal) ?? false);
    }
}
