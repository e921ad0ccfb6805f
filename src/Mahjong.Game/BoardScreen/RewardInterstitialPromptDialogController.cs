using System.Globalization;
using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The prompt that counts down before a rewarded interstitial: while visible it shows the seconds left and, at
/// zero, asks the board every frame to play the ad (the board hides the prompt when it does).
/// </summary>
public sealed class RewardInterstitialPromptDialogController : ShownPanel
{
    public const string MessageTextName = "MessageText";
    public const string CountdownTextName = "CountdownText";

    public Text? text;
    public Text? shadowText;
    public Text? countdownText;

    private BoardScreenController? _board;
    private int _seconds;
    private double _startTime;

    // Looked up on first use: a dialog built hidden is not created until it is first shown.
    private void FindTexts()
    {
        text ??= TextNamed(MessageTextName);
        countdownText ??= TextNamed(CountdownTextName);
    }

    public void SetMessage(string message)
    {
        FindTexts();
        if (text is not null)
        {
            text.Value = message;
        }
        if (shadowText is not null)
        {
            shadowText.Value = message;
        }
    }

    public void StartCountdown(int numOfSeconds, BoardScreenController board)
    {
        _board = board;
        _seconds = numOfSeconds;
        _startTime = Engine?.Time.GameTimeDouble ?? 0d;
        ShowSecondsLeft(numOfSeconds);
    }

    public int SecondsLeft() => (int)Math.Max(0d, Math.Round(_seconds - ((Engine?.Time.GameTimeDouble ?? 0d) - _startTime), MidpointRounding.AwayFromZero));

    public override void OnEveryFrame()
    {
        if (!IsShown || _board is null)
        {
            return;
        }
        var left = SecondsLeft();
        ShowSecondsLeft(left);
        if (left == 0)
        {
            _board.RewardInterstitialPromptGoAheadAndPlayVideo();
        }
    }

    private void ShowSecondsLeft(int seconds)
    {
        FindTexts();
        if (countdownText is not null)
        {
            countdownText.Value = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
