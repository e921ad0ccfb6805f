using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The message dialog that counts down before a rewarded interstitial: its message over a shadow copy, and the
/// seconds left rounded half up. At zero it asks the board every frame to play the ad (the board puts the prompt
/// away when it does). The countdown runs on the game clock, so it stands still while the game is paused.
/// </summary>
public sealed class RewardInterstitialPromptDialogController : ShownPanel
{
    public const string DefaultTextName = "Text";
    public const string ShadowTextName = "TextShadow";
    public const string CountdownDigitTextName = "CountdownDigitText";

    public Text? defaultTextField;
    public Text? defaultTextFieldShadow;
    public Text? countdownDigitText;
    public BoardScreenController? boardScreenController;
    public float countdownStartTimeInSeconds;
    public float countdownLengthInSeconds = 5f;

    /// <summary>Sent, with its parameter, to the object of its tag when a button closes the dialog; nothing when either is unnamed.</summary>
    public DialogClosedTouchFunction dialogClosedFunction = new() { functionName = "" };

    private Vector3 _startPosition;

    public override void OnCreated() => _startPosition = Transform.Position;

    public override void OnFirstFrame() => FindTexts();

    // Looked up only where the scene set none: a dialog built hidden is not created until it is first shown.
    private void FindTexts()
    {
        defaultTextField ??= TextNamed(DefaultTextName);
        defaultTextFieldShadow ??= TextNamed(ShadowTextName);
        countdownDigitText ??= TextNamed(CountdownDigitTextName);
    }

    public void SetMessage(string message)
    {
        FindTexts();
        if (defaultTextField is not null)
        {
            defaultTextField.Value = message;
        }
        if (defaultTextFieldShadow is not null)
        {
            defaultTextFieldShadow.Value = message;
        }
    }

    public void StartCountdown(int numOfSeconds, BoardScreenController sc)
    {
        boardScreenController = sc;
        countdownLengthInSeconds = numOfSeconds;
        countdownStartTimeInSeconds = Time.GameTime;
        ShowDigit(SecondsLeft());
    }

    /// <summary>The seconds left as shown: rounded half up, never below 0.</summary>
    public int SecondsLeft()
    {
        var remaining = Math.Max(0f, countdownLengthInSeconds - (Time.GameTime - countdownStartTimeInSeconds));
        var whole = MathF.Floor(remaining);
        return (int)(remaining - whole < 0.5f ? whole : whole + 1f);
    }

    public override void OnEveryFrame()
    {
        if (!IsShown)
        {
            return;
        }
        var shown = SecondsLeft();
        ShowDigit(shown);
        if (shown <= 0)
        {
            boardScreenController?.RewardInterstitialPromptGoAheadAndPlayVideo();
        }
    }

    /// <summary>Shows or hides the dialog; the text is not used (the board sets it through <see cref="SetMessage"/>).</summary>
    public void Show(bool shouldShow, bool shouldAdjustPosition, string text)
    {
        if (shouldShow)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    public void HandleButtonClick(SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Log.Debug("RewardInterstitialPromptDialogController::HandleButtonClick " + button.Name);
        if (button.Name == "OkButton")
        {
            RewardPromptDialogController.PutAwayNow(this, _startPosition);
        }
        RewardPromptDialogController.SendDialogClosed(dialogClosedFunction);
    }

    private void ShowDigit(int seconds)
    {
        FindTexts();
        if (countdownDigitText is not null)
        {
            countdownDigitText.Value = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
