using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The message dialog that offers a rewarded video when hints or shuffles run out: a default text with its ad icon,
/// or the board's own message in the alternative text (the rich one when the dialog has it) with the other icon.
/// Its buttons, "ShowRewardVideoForHintYesButton" and "ShowRewardVideoForHintNoButton", reach the board through its
/// button dispatch; an "OkButton" puts it away at once.
/// </summary>
public sealed class RewardPromptDialogController : RewardPromptPanel
{
    public const string DefaultTextName = "Text";
    public const string AltTextName = "AltText";
    public const string AltTextTMPName = "AltTextTMP";
    public const string DefaultAdIconName = "AdIcon";
    public const string AltAdIconName = "AltAdIcon";

    public Text? altTextField;
    public Text? altTextFieldTMP;
    public SceneObject? altAdIcon;
    public SceneObject? defaultAdIcon;

    private bool _textChosen;

    // A prompt built hidden has its first frame when first shown, after the board chose its text.
    public override void OnFirstFrame()
    {
        FindReferences();
        if (!_textChosen)
        {
            UseDefaultText();
        }
    }

    // Looked up only where the scene set none: a dialog built hidden is not created until it is first shown.
    private void FindReferences()
    {
        defaultTextField ??= TextNamed(DefaultTextName);
        altTextField ??= TextNamed(AltTextName);
        altTextFieldTMP ??= TextNamed(AltTextTMPName);
        altAdIcon ??= ChildNamed(AltAdIconName);
        defaultAdIcon ??= ChildNamed(DefaultAdIconName);
    }

    public void UseDefaultText()
    {
        FindReferences();
        _textChosen = true;
        defaultTextField?.SceneObject.SetActive(true);
        altTextField?.SceneObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="message"/> in place of the default text, with the alternative icon.</summary>
    public void UseAltText(string message)
    {
        FindReferences();
        _textChosen = true;
        if (defaultTextField is not null)
        {
            defaultAdIcon?.SetActive(true);
            altAdIcon?.SetActive(false);
            defaultTextField.SceneObject.SetActive(false);
        }
        if (altTextFieldTMP is not null)
        {
            defaultAdIcon?.SetActive(false);
            altAdIcon?.SetActive(true);
            altTextField?.SceneObject.SetActive(false);
            altTextFieldTMP.SceneObject.SetActive(true);
            altTextFieldTMP.Value = message;
            return;
        }
        if (altTextField is not null)
        {
            defaultAdIcon?.SetActive(false);
            altAdIcon?.SetActive(true);
            altTextField.SceneObject.SetActive(true);
            altTextField.Value = message;
        }
    }

    /// <summary>The text on show: the first of the rich, the plain alternative and the default text that is up; empty for none.</summary>
    public string ShownText()
    {
        FindReferences();
        foreach (var text in new[] { altTextFieldTMP, altTextField, defaultTextField })
        {
            if (text is { SceneObject.ActiveSelf: true })
            {
                return text.Value;
            }
        }
        return "";
    }

    private SceneObject? ChildNamed(string name) => SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name);
}
