using System.Collections;
using Mahjong.Engine.Routines;

namespace Mahjong.Game.UI;

/// <summary>
/// The share button's handler. It holds a subject and a prefix text for a share sheet, but the game offers none:
/// a press runs a routine that ends with the frame and shares nothing.
/// </summary>
public class NativeShareHook : IButtonHandler
{
    public GenericButton? button;
    public string subject = "Play Mahjong Solitaire with me: thousands of boards to clear!";
    public string prefixText = "Download it at ";
    public string iTunesId = "";

    public override void OnFirstFrame()
    {
        button = GetComponent<GenericButton>();
        if (button is { mButtonHandler: not null })
        {
            button.mButtonHandler = this;
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (ReferenceEquals(button, this.button))
        {
            StartRoutine(ShareApp(), nameof(ShareApp));
        }
    }

    public void OnShareAppButtonClicked() => StartRoutine(ShareApp(), nameof(ShareApp));

    public IEnumerator ShareApp()
    {
        yield return new WaitForEndOfFrame();
    }
}
