using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The prompt that offers a rewarded video when hints or shuffles run out. Its buttons, "ShowRewardVideoForHintYesButton"
/// and "ShowRewardVideoForHintNoButton", reach the board through its button dispatch.
/// </summary>
public sealed class RewardPromptDialogController : ShownPanel
{
    public const string DefaultTextName = "DefaultText";
    public const string AltTextName = "AltText";

    public Text? defaultText;
    public Text? altText;

    // Looked up on first use: a dialog built hidden is not created until it is first shown.
    private void FindTexts()
    {
        defaultText ??= TextNamed(DefaultTextName);
        altText ??= TextNamed(AltTextName);
    }

    public void UseDefaultText()
    {
        FindTexts();
        defaultText?.SceneObject.SetActive(true);
        altText?.SceneObject.SetActive(false);
    }

    public void UseAltText(string message)
    {
        FindTexts();
        defaultText?.SceneObject.SetActive(false);
        if (altText is not null)
        {
            altText.Value = message;
            altText.SceneObject.SetActive(true);
        }
    }

    public string ShownText()
    {
        FindTexts();
        return altText is { SceneObject.ActiveSelf: true } ? altText.Value : defaultText?.Value ?? "";
    }
}
