/*
 * Holds the hint and shuffle counts and carries a rewarded ad from the prompt to the grant.
 * Opening a prompt records its time and raises flags that say which kind is wanted and whether a
 * hint or shuffle should follow by itself. Accepting schedules a delayed call by name, which shows
 * a ready ad or puts up the wait dialog and starts a countdown in frames. When that countdown
 * ends, the reward listeners are told that no ad came. The grant step reads the flags left by the
 * prompt, raises the counts and may press the button for the player, so flags must be set before
 * the ad is asked for and counts raised before that press.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

// More hints and shuffles for a rewarded ad: when each prompt opens and with which text, what its buttons do, how
// the ad is asked for, the fallback without one, the grants and the outcome message; and the interstitial between
// boards. The counts themselves live on the hint and shuffle buttons.
public partial class BoardScreenController
{
    /// <summary>
    /// Invoke and CancelInvoke find the method by this text, so it must stay equal to the method's
    /// name; a rename on one side alone breaks the delayed call.
    /// </summary>
    public const string ShowRewardAdInvokeName = "ShowRewardAdInvoke";
    public const string ShowRewardAdOnNoMoreMovesInvokeName = "ShowRewardAdOnNoMoreMovesInvoke";
    public const string ViewingIncompleteMessage = "Viewing incomplete.";
    private const string NL = "\n";
    /// <summary>
    /// Starts with a line break because the count stands on the line before it: "Only 3 hints",
    /// then " remaining."
    /// </summary>
    private const string PromptTail = "\n remaining.\n\n Watch this video\n to get more.";

    public HintButton? mHintButton;
    public ShuffleButton? mShuffleButton;
    public ShuffleButton? mShuffleOnNoMoreMovesButton;
    public RewardPromptDialogController? rewardDialog;
    public RewardInterstitialPromptDialogController? rewardInterstitialPromptDialog;
    /// <summary>
    /// Sets the size of the next grant and the outcome text: true gives the full reward, false the
    /// smaller one for a missing ad. Accepting an offer sets it to false, and it turns true again
    /// once an ad is on hand or an interstitial may stand in.
    /// </summary>
    public bool isRewardAdAvailableWhenViewed = true;
    /// <summary>
    /// Raised when an ad is asked for and dropped when the message is shown, so one request gives
    /// at most one outcome message.
    /// </summary>
    public bool shouldShowRewardOutcomeMessage;
    /// <summary>
    /// Frames left in the fallback wait, not seconds; zero means that no wait is running.
    /// </summary>
    public int mInterstitialRewardCountdown;
    /// <summary>
    /// Length of the fallback wait in frames. With 50, the fiftieth tick after the start ends the
    /// wait, so its length in seconds depends on the frame rate.
    /// </summary>
    public int INTERSTITIAL_REWARD_COUNTDOWN_DELAY_VALUE = 50;

    // The counts of a scene without the buttons.
    private int _shufflesLeft;
    /// <summary>
    /// Counts only while there is no hint button. With a button, TakeOneHint lowers the button's
    /// count and leaves this one behind, so read the property instead.
    /// </summary>
    private int _hintsLeft;

    /// <summary>Shuffles left on this board: the top-bar shuffle button's count, written to both shuffle buttons.</summary>
    public int numOfRemainingShuffles
    {
        // A missing button gives null and passes the question on: first the top-bar button, then
        // the one on the no-more-moves dialog, then the field.
        get => mShuffleButton?.numOfRemainingShuffles ?? mShuffleOnNoMoreMovesButton?.numOfRemainingShuffles ?? _shufflesLeft;
        set
        {
            // The field is written even when buttons exist, so it holds the last value set here,
            // though not the uses counted on the buttons since.
            _shufflesLeft = value;
            foreach (var button in ShuffleButtons())
            {
                button.setNumberOfRemainingShuffles(value);
            }
        }
    }

    /// <summary>Hints left on this board: the hint button's count.</summary>
    public int numOfRemainingHints
    {
        get => mHintButton?.numOfRemainingHint ?? _hintsLeft;
        set
        {
            _hintsLeft = value;
            mHintButton?.SetNumOfRemainingHints(value);
        }
    }

    /// <summary>
    /// First() is the top-bar button whenever it exists, because ShuffleButtons yields it first;
    /// the field decides only in a scene with neither button.
    /// </summary>
    public bool HasAvailableShuffles() => ShuffleButtons().Any() ? ShuffleButtons().First().canShuffle() : _shufflesLeft > 0;

    public bool IsUnilimitedShuffles() => mShuffleButton?.isUnlimited ?? false;

    public int GetNumOfRemainingShuffles() => numOfRemainingShuffles;

    public bool IsUnlimitedHints() => mHintButton?.isUnlimited ?? false;

    /// <summary>
    /// The order matters to HasAvailableShuffles, which asks only the first button. The null checks
    /// run anew at each enumeration, so a button found later is included from then on.
    /// </summary>
    private IEnumerable<ShuffleButton> ShuffleButtons()
    {
        if (mShuffleButton is not null)
        {
            yield return mShuffleButton;
        }
        if (mShuffleOnNoMoreMovesButton is not null)
        {
            yield return mShuffleOnNoMoreMovesButton;
        }
    }

    /// <summary>
    /// References that are already set are kept, and only the empty ones are searched for, inactive
    /// objects included, since dialogs and their buttons may be switched off at this point.
    /// </summary>
    private void FindRewardParts()
    {
        mHintButton ??= SceneObject.FindObjectsOfType<HintButton>(includeInactive: true).FirstOrDefault();
        var shuffles = SceneObject.FindObjectsOfType<ShuffleButton>(includeInactive: true);
        // Both shuffle buttons have the same type and are told apart only by the names of their
        // scene objects. Renaming an object in the scene leaves its reference null, and the counts
        // then pass it by.
        mShuffleButton ??= shuffles.FirstOrDefault(b => b.SceneObject.Name == "ShuffleButton");
        mShuffleOnNoMoreMovesButton ??= shuffles.FirstOrDefault(b => b.SceneObject.Name == "ShuffleOnNoMoreMovesButton");
        rewardDialog ??= SceneObject.FindObjectOfType<RewardPromptDialogController>(includeInactive: true);
        rewardInterstitialPromptDialog ??= SceneObject.FindObjectOfType<RewardInterstitialPromptDialogController>(includeInactive: true);
        // Hidden at once instead of slid out, so that neither prompt stands open at the start;
        // IsValidClick refuses presses on the board while one is shown.
        rewardDialog?.Hide();
        rewardInterstitialPromptDialog?.Hide();
    }

    /// <summary>
    /// Gives a board its starting counts and clears what an earlier reward left behind. The
    /// remaining count is written after the total, so it is the value that stands.
    /// </summary>
    private void ResetShuffleCounts()
    {
        foreach (var button in ShuffleButtons())
        {
            button.setNumberOfTotalShuffles(DEFAULT_NUMBER_OF_SHUFFLES);
        }
        numOfRemainingShuffles = DEFAULT_NUMBER_OF_SHUFFLES;
        numOfRemainingHints = CurrentGameSettings.numOfHints;
        isRewardAdAvailableWhenViewed = true;
        shouldShowRewardOutcomeMessage = false;
        // Ends a wait still running from before, which would otherwise reach its last frame on the
        // new board and announce a missing ad there.
        mInterstitialRewardCountdown = 0;
    }

    /// <summary>
    /// The comparison binds tighter than "??": the button's answer is taken if there is a button,
    /// otherwise whether the field is above zero.
    /// </summary>
    private bool CanHint() => mHintButton?.canHint() ?? _hintsLeft > 0;

    private void TakeOneHint()
    {
        // Neither way goes below zero: the field is clamped, and the button is lowered only from a
        // count above zero.
        if (mHintButton is null)
        {
            _hintsLeft = Math.Max(0, _hintsLeft - 1);
        }
        else if (mHintButton.numOfRemainingHint > 0)
        {
            mHintButton.descrementHint();
        }
    }

    private void TakeOneShuffle()
    {
        if (!ShuffleButtons().Any())
        {
            _shufflesLeft = Math.Max(0, _shufflesLeft - 1);
        }
        // Both buttons are lowered, so the top bar and the no-more-moves dialog keep showing the
        // same count. Each is tested by itself, so one at zero stays there.
        foreach (var button in ShuffleButtons())
        {
            if (button.numOfRemainingShuffles > 0)
            {
                button.descrementShuffles();
            }
        }
        PreloadRewardAdWhenRunningLow();
    }

    private void PreloadRewardAdWhenRunningLow()
    {
        // Tests for equality, not for "at most": going from 6 shuffles to 5 asks for an ad, going
        // from 5 to 4 does not. The aim is to have an ad ready before the count runs out. With
        // unlimited rewards nothing is loaded from here.
        if (!CurrentGameSettings.USE_UNLIMITED_AS_REWARD && (numOfRemainingShuffles == 5 || numOfRemainingHints == 10))
        {
            LoadRewardAd();
        }
    }

    /// <summary>After a hint: the threshold prompt, once per board, when the hints left match the configured count.</summary>
    private void AfterHintUsed()
    {
        // The flag is shared with PromptBeforeShuffle, so a threshold prompt for hints also uses
        // up the one for shuffles, and the other way round.
        if (!hasPromptedRewardAd && numOfRemainingHints == CurrentGameSettings.numOfRemainingHintsWhenRewardedInterstitialShouldShow)
        {
            // Set before the ad is checked: if none is available, the board's one threshold prompt
            // is spent without being shown. The preload below is skipped for this hint too.
            hasPromptedRewardAd = true;
            if (!CHEAT_MOVE_ACTIVE && IsRewardInterstitialAdAvailable())
            {
                OpenRewardInterstitialPromptDialog("HintButton");
            }
            return;
        }
        PreloadRewardAdWhenRunningLow();
    }

    /// <summary>
    /// The name is only searched for the word "Hint", which selects the hint wording and flags.
    /// </summary>
    private void OnNoHintLeft() => OpenRewardPromptDialog("HintButton");

    /// <summary>Before a shuffle: the threshold prompt, once per board; true when it opened and the shuffle waits.</summary>
    private bool PromptBeforeShuffle()
    {
        // An unlimited count is never interrupted. Otherwise the prompt comes only when the count
        // equals the configured threshold exactly.
        if (hasPromptedRewardAd || IsUnilimitedShuffles()
            || numOfRemainingShuffles != CurrentGameSettings.numOfRemainingShufflesWhenRewardedInterstitialShouldShow)
        {
            return false;
        }
        // Spent even if no ad is available; the method then returns false and the shuffle goes
        // ahead unasked.
        hasPromptedRewardAd = true;
        if (CHEAT_MOVE_ACTIVE || !IsRewardInterstitialAdAvailable())
        {
            return false;
        }
        // The shuffle being held back is not lost: this call raises the automatic-shuffle flag,
        // and both the grant and the decline button act on it.
        OpenRewardInterstitialPromptDialog("ShuffleButton");
        return true;
    }

    private void OnNoShuffleLeft()
    {
        PlaySound(noMoreHintSound);
        LogDebug("BoardScreenController::onShuffleButtonClicked no shuffle left", false);
        // A configured threshold of zero makes the interstitial prompt take the place of the plain
        // one here. The once-per-board flag is not consulted, so it can come up at each press
        // without shuffles.
        if (CurrentGameSettings.numOfRemainingShufflesWhenRewardedInterstitialShouldShow == 0 && !CHEAT_MOVE_ACTIVE && IsRewardInterstitialAdAvailable())
        {
            OpenRewardInterstitialPromptDialog("ShuffleButton");
            return;
        }
        OpenRewardPromptDialog("ShuffleButton");
    }

    /// <summary>
    /// A dialog that is missing from the scene counts as not shown.
    /// </summary>
    public bool IsRewardPromptVisible() => rewardDialog?.IsShown == true || rewardInterstitialPromptDialog?.IsShown == true;

    public void OpenRewardInterstitialPromptDialog(SceneObject? triggerButton) => OpenRewardInterstitialPromptDialog(triggerButton?.Name ?? "");

    /// <summary>The rewarded-interstitial prompt for the button so named, counting down from ten seconds.</summary>
    public void OpenRewardInterstitialPromptDialog(string triggerName)
    {
        // Both are cleared first, so that an automatic use left from an earlier prompt cannot
        // follow this one; the branch for the named button then sets its own.
        shouldAutoHintAfterRewardAd = false;
        shouldAutoShuffleAfterRewardAd = false;
        // Kept so that the time spent on the prompt can be taken out of the played time when it is
        // declined or the ad is broken off.
        mRewardDialogOpenTimeMiliseconds = NowMiliseconds();
        var message = "";
        // Shuffle is tested first, so a name with both words counts as shuffle. A name with
        // neither sets no kind and leaves the message empty.
        if (triggerName.Contains("Shuffle", StringComparison.Ordinal))
        {
            isPromptingRewardOnShuffleClick = true;
            shouldAutoShuffleAfterRewardAd = true;
            var n = numOfRemainingShuffles;
            // A count of 0 gives "There's no shuffle", 1 gives "Only 1 shuffle" and 3 gives "Only
            // 3 shuffles". The brackets around the choice make the tail follow in each case.
            message = (n == 0 ? "There's no shuffle " : "Only " + Number(n) + (n == 1 ? " shuffle" : " shuffles")) + PromptTail;
        }
        else if (triggerName.Contains("Hint", StringComparison.Ordinal))
        {
            isPromptingRewardOnHintClick = true;
            var n = numOfRemainingHints;
            // The threshold prompt comes after a hint was already given, so another follows by
            // itself only when none are left. A shuffle prompt stands before the shuffle and
            // therefore sets its flag at any count.
            if (n == 0)
            {
                shouldAutoHintAfterRewardAd = true;
            }
            message = (n == 0 ? "There's no hint " : "Only " + Number(n) + (n == 1 ? " hint" : " hints")) + PromptTail;
        }
        if (rewardInterstitialPromptDialog is { } dialog)
        {
            dialog.SetMessage(message);
            // The controller is handed over so that the prompt can call
            // RewardInterstitialPromptGoAheadAndPlayVideo when the countdown is over.
            dialog.StartCountdown(10, this);
            dialog.SlideIn();
        }
    }

    public void OpenRewardPromptDialog(SceneObject? triggerButton) => OpenRewardPromptDialog(triggerButton?.Name ?? "");

    /// <summary>The reward prompt for the button so named, when its count is used up.</summary>
    public void OpenRewardPromptDialog(string triggerName)
    {
        mRewardDialogOpenTimeMiliseconds = NowMiliseconds();
        // Any name without "Hint", the empty one included, is treated as a shuffle request. The
        // four flags below are all written, so exactly one kind is pending afterwards.
        var forHints = triggerName.Contains("Hint", StringComparison.Ordinal);
        isPromptingRewardOnHintClick = forHints;
        isPromptingRewardOnShuffleClick = !forHints;
        shouldAutoHintAfterRewardAd = forHints;
        shouldAutoShuffleAfterRewardAd = !forHints;
        var what = forHints ? "hints" : "shuffles";
        var message = CurrentGameSettings.USE_UNLIMITED_AS_REWARD
            ? "Sorry, you've ran out of" + NL + what + "." + NL + NL + CurrentGameSettings.unlimitedRewardMessage
            : "Sorry, you've ran out of" + NL + what + "." + NL + NL + "View an adverstisement" + NL + "to receive "
                + Number(CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS) + " " + what + ",\nto be used in this round?";
        if (rewardDialog is { } dialog)
        {
            dialog.UseDefaultText();
            dialog.UseAltText(message);
            dialog.SlideIn();
        }
    }

    /// <summary>The prompt's accept button: the ad is asked for a moment later, once the prompt is away.</summary>
    public void OnRewardPromptAccepted()
    {
        // Starts from the worse case: unless a later step finds an ad or lets an interstitial
        // stand in, the grant will be the smaller one.
        isRewardAdAvailableWhenViewed = false;
        HideRewardPrompts();
        // Both pending calls are dropped first, so a second press restarts the delay instead of
        // asking for two ads.
        CancelInvoke(ShowRewardAdInvokeName);
        CancelInvoke(ShowRewardAdOnNoMoreMovesInvokeName);
        // An offer that came from the no-more-moves dialog is about shuffles, whatever kind the
        // prompt itself had set.
        if (hasShownNoMoreMovesRewardShuffleButton)
        {
            isPromptingRewardOnShuffleClick = true;
            shouldAutoShuffleAfterRewardAd = true;
        }
        hasShownNoMoreMovesRewardShuffleButton = false;
        Invoke(ShowRewardAdInvokeName, 0.15f);
    }

    /// <summary>The prompt's decline button: the time it was open is not played time; a pending automatic use still happens.</summary>
    public void OnRewardPromptDeclined()
    {
        // Moving the start forward by the open time leaves the played time as it was. Started at
        // 1000, opened at 5000 and closed at 8000, the start becomes 4000, and the played time is
        // 4000 both before and after.
        mStartTimeMiliseconds += NowMiliseconds() - mRewardDialogOpenTimeMiliseconds;
        HideRewardPrompts();
        // Copied and cleared before the presses below, because a press can open a new prompt that
        // sets these flags again, and clearing them later would wipe its request.
        var autoHint = shouldAutoHintAfterRewardAd;
        var autoShuffle = shouldAutoShuffleAfterRewardAd;
        shouldAutoHintAfterRewardAd = false;
        shouldAutoShuffleAfterRewardAd = false;
        // Without this test, declining at zero hints would press the button again with nothing
        // left to give. The same holds for shuffles below.
        if (autoHint && CanHint())
        {
            onHintButtonClicked();
        }
        if (autoShuffle && HasAvailableShuffles())
        {
            onShuffleButtonClicked();
        }
        // The no-more-moves dialog was put away for the offer, so the board is examined again now
        // that the offer was turned down.
        if (hasShownNoMoreMovesRewardShuffleButton)
        {
            hasShownNoMoreMovesRewardShuffleButton = false;
            checkBoardState();
        }
    }

    /// <summary>The no-more-moves dialog's watch button: a shuffle reward with an automatic shuffle.</summary>
    public void OnWatchVideoOnNoMoreMoves()
    {
        // Also tells AfterRewardShuffleIncomplete to pay no time back: no prompt opening is
        // recorded on this way, so the stored time would belong to an earlier prompt.
        hasShownNoMoreMovesRewardShuffleButton = true;
        HideNoMoreMovesPopupNow();
        rewardDialog?.SlideOut();
        isRewardAdAvailableWhenViewed = false;
        isPromptingRewardOnShuffleClick = true;
        shouldAutoShuffleAfterRewardAd = true;
        CancelInvoke(ShowRewardAdInvokeName);
        CancelInvoke(ShowRewardAdOnNoMoreMovesInvokeName);
        Invoke(ShowRewardAdOnNoMoreMovesInvokeName, 0.15f);
    }

    public void ShowRewardAdInvoke()
    {
        // A ready ad is shown at once. Otherwise the wait dialog covers the time until an ad
        // arrives or the fallback wait runs out.
        if (IsRewardAdAvailable())
        {
            isRewardAdAvailableWhenViewed = true;
            shouldShowRewardOutcomeMessage = true;
            ShowRewardedAdInstead();
            return;
        }
        ShowWaitDialog();
        shouldShowRewardOutcomeMessage = true;
        if (CurrentGameSettings.allowInterstitialForShuffles)
        {
            // With an interstitial allowed in place of the rewarded ad, a grant that follows
            // counts as full, even if the wait runs out.
            isRewardAdAvailableWhenViewed = true;
            ShowOrAskForInterstitial();
        }
        else
        {
            LoadRewardAd();
        }
        StartRewardFallbackWait();
    }

    public void ShowRewardAdOnNoMoreMovesInvoke()
    {
        if (IsRewardAdAvailable())
        {
            isRewardAdAvailableWhenViewed = true;
            shouldShowRewardOutcomeMessage = true;
            ShowRewardedAdInstead();
            return;
        }
        if (CurrentGameSettings.allowInterstitialForNoMoreMoves)
        {
            ShowWaitDialog();
            ShowOrAskForInterstitial();
        }
        else
        {
            // Nothing is asked for in this branch: the player sees the wait dialog until the
            // countdown ends, and the flag keeps the grant at the smaller size.
            isRewardAdAvailableWhenViewed = false;
            shouldShowRewardOutcomeMessage = true;
            ShowWaitDialog();
        }
        StartRewardFallbackWait();
    }

    /// <summary>Called each frame by the rewarded-interstitial prompt once its countdown is over.</summary>
    public void RewardInterstitialPromptGoAheadAndPlayVideo()
    {
        HideRewardPrompts();
        if (IsRewardInterstitialAdAvailable())
        {
            isRewardAdAvailableWhenViewed = true;
            StopRewardFallbackWait();
            ShowRewardInterstitialAd();
            return;
        }
        ShowWaitDialog();
        if (CurrentGameSettings.allowInterstitialForShuffles)
        {
            ShowOrAskForInterstitial();
        }
        // Each call that gets here starts the wait at its full length again, so it can run out
        // only once the prompt has stopped calling.
        StartRewardFallbackWait();
    }

    // A shown rewarded ad grants through its listener when it closes; a fallback wait left running would grant again.
    private void ShowRewardedAdInstead()
    {
        StopRewardFallbackWait();
        ShowRewardAd();
    }

    private void ShowOrAskForInterstitial()
    {
        if (IsInterstitialAvailable())
        {
            ShowInterstitial(true);
        }
        else
        {
            // Nothing is ready, so one is only requested here; the fallback wait that the callers
            // start next keeps the player from waiting without end.
            CreateFullscreenAd();
        }
    }

    private void StartRewardFallbackWait()
    {
        StopRewardFallbackWait();
        mInterstitialRewardCountdown = INTERSTITIAL_REWARD_COUNTDOWN_DELAY_VALUE;
    }

    private void StopRewardFallbackWait()
    {
        // Timed calls of either handler are dropped along with the frame count, as each of them
        // would lead to the same announcement.
        CancelInvoke(nameof(AfterNRInterstitialRewardOnNoMoreMoves));
        CancelInvoke(nameof(AfterNRInterstitialReward));
        mInterstitialRewardCountdown = 0;
    }

    /// <summary>The per-frame step of the fallback wait: its last frame declares the reward ad unavailable.</summary>
    private void TickRewardFallbackWait()
    {
        // The first test keeps an idle counter at zero. From 2 the step goes to 1 and does
        // nothing, from 1 it goes to 0 and fires once, and after that it rests.
        if (mInterstitialRewardCountdown > 0 && --mInterstitialRewardCountdown == 0)
        {
            AfterNRInterstitialRewardOnNoMoreMoves();
        }
    }

    public void AfterNRInterstitialRewardOnNoMoreMoves() => AfterNRInterstitialReward();

    /// <summary>The end of the fallback wait: every reward listener hears that no ad came.</summary>
    public void AfterNRInterstitialReward()
    {
        HideWaitDialog();
        // Goes through a copy of the list, because a listener may add or remove listeners while it
        // is being told.
        foreach (var listener in RewardAdListeners().ToList())
        {
            listener.OnRewardAdNotAvailable();
        }
        // Asks for a new full-screen ad for a later occasion, then puts the banner back to what
        // the settings want during play.
        CreateFullscreenAd();
        if (CurrentGameSettings.bannerInGame)
        {
            ShowBannerAd(true);
        }
        else
        {
            HideBannerAd();
        }
    }

    /// <summary>A rewarded ad was watched to its end, or none was available: the grant.</summary>
    public void AfterRewardSignal() => AfterInterstitialRewardDoShuffleOrHint();

    public void AfterInterstitialRewardDoShuffleOrHint()
    {
        HideWaitDialog();
        var full = isRewardAdAvailableWhenViewed;
        var unlimited = CurrentGameSettings.USE_UNLIMITED_AS_REWARD;
        // Shuffles come first if flags of both kinds are up, and either flag of a kind is enough.
        // With unlimited rewards the other kind is granted along with it.
        if (shouldAutoShuffleAfterRewardAd || isPromptingRewardOnShuffleClick)
        {
            GrantShuffles(full);
            if (unlimited)
            {
                GrantHints(full);
            }
            shouldAutoShuffleAfterRewardAd = false;
            // Up only for the length of the shuffle press below, whereas the second tracker stays
            // set after it.
            hasJustGottenUnlimitedShuffle = true;
            hasJustGottenUnlimitedShuffle_tracker2 = true;
            HideNoMoreMovesPopupNow();
            // The press comes after the grant; before it, a count of zero would lead back to the
            // prompt for more shuffles.
            onShuffleButtonClicked();
            hasJustGottenUnlimitedShuffle = false;
            hideMessage();
            return;
        }
        if (shouldAutoHintAfterRewardAd || isPromptingRewardOnHintClick)
        {
            // Clears the two prompting flags, so the test further down relies on the
            // automatic-hint flag, which it leaves alone. The counts it looks at are still those
            // before the grant.
            ShowRewardOutcomeMessage();
            GrantHints(full);
            if (unlimited)
            {
                GrantShuffles(full);
            }
            hasSeenUnlimitedShuffleMessage = true;
            if (shouldAutoHintAfterRewardAd)
            {
                shouldAutoHintAfterRewardAd = false;
                onHintButtonClicked();
            }
            return;
        }
        // No kind is pending, so nothing is granted and only the prompt's time is paid back; while
        // a board is being built the start time is left alone.
        if (!mIsGeneratingBoard)
        {
            mStartTimeMiliseconds += NowMiliseconds() - mRewardDialogOpenTimeMiliseconds;
        }
    }

    private void GrantShuffles(bool full)
    {
        if (!ShuffleButtons().Any())
        {
            // The full grant adds one more than the promised number, which covers an automatic
            // use: with a reward of 5, a count of 0 becomes 6, and 5 remain after the shuffle. The
            // smaller grant has no such extra.
            _shufflesLeft += full ? CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS + 1 : CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD;
        }
        foreach (var button in ShuffleButtons())
        {
            if (full)
            {
                // Called for each full grant, also when the settings promise a fixed number, so
                // the button itself determines what the player receives.
                button.setUnlimited();
            }
            else
            {
                button.addExtraWhenRewardNotAvailable();
            }
        }
    }

    private void GrantHints(bool full)
    {
        if (mHintButton is null)
        {
            // Same sums as for shuffles: the promised number plus one, or the smaller amount when
            // no ad came.
            _hintsLeft += full ? CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS + 1 : CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD;
        }
        else if (full)
        {
            mHintButton.setUnlimited();
        }
        else
        {
            mHintButton.addExtraWhenRewardNotAvailable();
        }
    }

    /// <summary>A rewarded ad closed before its end: no grant, the prompt's time paid back, the board checked again.</summary>
    public void AfterRewardShuffleIncomplete()
    {
        // After the no-more-moves offer the stored opening time is not from this offer, so the
        // start time stays as it is.
        if (!hasShownNoMoreMovesRewardShuffleButton)
        {
            mStartTimeMiliseconds += NowMiliseconds() - mRewardDialogOpenTimeMiliseconds;
        }
        // With all five flags down, a reward signal arriving late finds no kind to grant.
        shouldShowRewardOutcomeMessage = false;
        shouldAutoHintAfterRewardAd = false;
        shouldAutoShuffleAfterRewardAd = false;
        isPromptingRewardOnHintClick = false;
        isPromptingRewardOnShuffleClick = false;
        ShowMessageDialog(ViewingIncompleteMessage);
        checkBoardState();
    }

    /// <summary>The outcome of the last reward, once; the prompt flags are cleared in any case.</summary>
    private void ShowRewardOutcomeMessage()
    {
        if (shouldShowRewardOutcomeMessage)
        {
            shouldShowRewardOutcomeMessage = false;
            hasSeenUnlimitedShuffleMessage = true;
            // The text must be built before the prompting flags are cleared below, since it names
            // shuffles or hints by them.
            ShowMessageDialog(RewardOutcomeText());
            // After a full reward of fixed size the next ad is loaded early if either count is
            // below 10.
            if (isRewardAdAvailableWhenViewed && !CurrentGameSettings.USE_UNLIMITED_AS_REWARD && (numOfRemainingShuffles < 10 || numOfRemainingHints < 10))
            {
                LoadRewardAd();
            }
        }
        isPromptingRewardOnHintClick = false;
        isPromptingRewardOnShuffleClick = false;
    }

    private string RewardOutcomeText()
    {
        if (!isRewardAdAvailableWhenViewed)
        {
            return "Ad not available." + NL + "Please make sure that" + NL + "internet connection<br>is available.";
        }
        return CurrentGameSettings.USE_UNLIMITED_AS_REWARD
            ? "You earned unlimited" + NL + "hints & shuffles" + NL + "to use in this round."
            : "You earned" + NL + Number(CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS) + " "
                + (isPromptingRewardOnShuffleClick ? "shuffles" : "hints") + NL + "to use in this round.";
    }

    /// <summary>The message dialog with the text, "\n" and "&lt;br&gt;" taken as line breaks.</summary>
    public void ShowMessageDialog(string message)
    {
        // Without a message dialog in the scene the text is dropped silently.
        if (messagePopup is null)
        {
            return;
        }
        // Turns a backslash followed by an "n", as two characters, into a real line break; breaks
        // that are already real pass through unchanged.
        var text = message.Replace("\\n", "\n", StringComparison.Ordinal).Replace("<br>", "\n", StringComparison.Ordinal);
        // Inactive children are searched too, since the dialog is usually still hidden here. If no
        // child is named "Text", the dialog slides in with the wording it had.
        if (messagePopup.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == "Text") is { } field)
        {
            field.Value = text;
        }
        messagePopup.SlideIn();
    }

    /// <summary>The text of the message dialog as it stands.</summary>
    public string MessageDialogText() =>
        messagePopup?.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == "Text")?.Value ?? "";

    public void ShowWaitDialog()
    {
        if (waitDialog is not null)
        {
            // Switched on before sliding in, as the dialog's object may be inactive.
            waitDialog.SceneObject.SetActive(true);
            waitDialog.SlideIn();
        }
    }

    private void HideWaitDialog() => waitDialog?.Hide();

    private void HideRewardPrompts()
    {
        // Both are told to leave, so callers need not know which one is open.
        rewardDialog?.SlideOut();
        rewardInterstitialPromptDialog?.SlideOut();
    }

    /// <summary>The caption of the no-more-moves dialog's reward offer.</summary>
    public static string NoMoreMovesPopupRewardText() =>
        CurrentGameSettings.USE_UNLIMITED_AS_REWARD
            ? "      " + CurrentGameSettings.noMoreMovesUnlimitedRewardMessage
            : "      View an ad to receive\n" + Number(CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS) + " shuffles\nfor this round";

    /// <summary>
    /// A negative count gives an empty string; without the clamp, Enumerable.Repeat would throw.
    /// </summary>
    public static string Newline(int count) => string.Concat(Enumerable.Repeat(Environment.NewLine, Math.Max(0, count)));

    /// <summary>
    /// The next board after an interstitial: from board 3 on (and in the automatic play only when so set) one is
    /// shown, ignoring the time since the last, and the board loads without waiting for it.
    /// </summary>
    public void LoadNextLevelAfterInterstitial()
    {
        if (LevelManager.levelNo > 2 && (!CHEAT_MOVE_ACTIVE || SHOW_TEST_INTERSTITIAL_WHEN_CHEAT_MOVE_IS_ACTIVE))
        {
            ShowInterstitial(true);
        }
        Engine?.Scenes.LoadScene(GameSceneName);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
