using System.Globalization;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The message dialog that counts down before a rewarded interstitial: its message over a shadow copy, and the
/// seconds left rounded half up. At zero it asks the board every frame to play the ad (the board puts the prompt
/// away when it does). The countdown runs on the game clock, so it stands still while the game is paused.
/// </summary>
public sealed class RewardInterstitialPromptDialogController : RewardPromptPanel
{
    public const string DefaultTextName = "Text";
    public const string ShadowTextName = "TextShadow";
    public const string CountdownDigitTextName = "CountdownDigitText";

    public Text? defaultTextFieldShadow;
    public Text? countdownDigitText;
    public BoardScreenController? boardScreenController;
    public float countdownStartTimeInSeconds;
    public float countdownLengthInSeconds = 5f;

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

    private void ShowDigit(int seconds)
    {
        FindTexts();
        if (countdownDigitText is not null)
        {
            countdownDigitText.Value = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
