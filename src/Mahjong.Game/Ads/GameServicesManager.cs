/*
 * Sits between the game's screens and a `GameServicesProxy`: scores, unlocks and button presses go
 * out to the provider, and sign-in results come back through the `OnSignIn...` and `OnSignedOut`
 * handlers. Those handlers update the cached sign-in flag and the buttons first, then raise this
 * class's own events. Submissions ask the provider for its live sign-in state, while the button
 * handlers go by the cached flag. The kept instance and the achievement ids live in the current
 * `GameSession`, not in static fields.
 */
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.Ads;

public delegate void GameServiceManagerEvent();

/// <summary>
/// The door to the platform's game services: the sign-in state, the three buttons (sign in, leaderboard,
/// achievements) and the scores and unlocks passed to the provider. With no provider that signs in, the services are
/// inert: the buttons are hidden after start and every call is safe and does nothing. One is kept across scenes.
/// </summary>
public class GameServicesManager : Component
{
    /// <summary>
    /// A reference into the session's state, so that `Singleton.KeepFirst` can write the kept
    /// instance through it. It may still hold a destroyed component; `Instance` filters that out.
    /// </summary>
    public static ref GameServicesManager? mInstance => ref S.mInstance;

    public static GameServicesManager? Instance => IsAlive(mInstance) ? mInstance : null;

    /// <summary>The game-services account's achievements for 10, 20, 30, 50 and 100 boards; settings.</summary>
    public static ref string[] achievementIds => ref S.achievementIds;

    /// <summary>
    /// Must stay ascending, because `SubmiAchievement` stops at the first score not reached. Each
    /// position pairs with the same position in `achievementIds`.
    /// </summary>
    private static readonly int[] AchievementScores = [10, 20, 30, 50, 100];

    public bool loginGameServiceButtonWasClicked;
    public SceneObject? loginGameServiceButton;
    public SceneObject? leaderboardButton;
    public SceneObject? achievementButton;
    public GameServicesProxy? gameServiceProxy;
    /// <summary>
    /// Within this class it turns true only in `OnSignInSucceeded`, after the provider confirms,
    /// and false in `OnSignedOut`.
    /// </summary>
    public bool isSignedInToGameService;

    public event GameServiceManagerEvent? OnSignInSucceededEvent;
    public event GameServiceManagerEvent? OnSignInFailedEvent;
    public event GameServiceManagerEvent? OnSignedOutEvent;
    public event GameServiceManagerEvent? OnScoreSubmittedEvent;
    public event GameServiceManagerEvent? OnAchievementUpdatedEvent;

    public static GameServicesManager? GetInstance() => Instance;

    public override void OnCreated()
    {
        // A button already assigned is kept; the lookup by name fills only the empty ones.
        loginGameServiceButton ??= SceneObject.Find("LoginGameServiceButton");
        leaderboardButton ??= SceneObject.Find("LeaderboardButton");
        achievementButton ??= SceneObject.Find("AchievementButton");
        // Read before `KeepFirst`, which receives the field by reference, so this is the instance
        // that was there before this copy.
        var kept = Instance;
        if (!Singleton.KeepFirst(this, ref mInstance))
        {
            kept?.OnActivated();
        }
    }

    public override void OnActivated()
    {
        loginGameServiceButton?.SetActive(false);
        achievementButton?.SetActive(false);
        leaderboardButton?.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        // The visibility worked out here lasts only until the closing `OnActivated` call hides all
        // three buttons. After that, `OnSignInSucceeded` or `OnSignedOut` can show them again.
        var signedIn = gameServiceProxy is not null && gameServiceProxy.IsSignedIn();
        leaderboardButton?.SetActive(signedIn);
        achievementButton?.SetActive(signedIn);
        loginGameServiceButton?.SetActive(!signedIn && gameServiceProxy is not null);
        if (isSignedInToGameService)
        {
            loginGameServiceButton?.SetActive(false);
        }
        // The services are inert here: nothing of them shows after the start.
        OnActivated();
    }

    public override void OnDestroyed()
    {
        if (gameServiceProxy is { } proxy)
        {
            proxy.OnSignInSucceededEvent -= OnSignInSucceeded;
            proxy.OnSignInFailedEvent -= OnSignInFailed;
            proxy.OnSignedOutEvent -= OnSignedOut;
            proxy.OnScoreSubmittedEvent -= OnScoreSubmitted;
        }
    }

    public bool IsSignedIn() => isSignedInToGameService;

    /// <summary>
    /// Tells only that a provider is set; one that never signs in counts too.
    /// </summary>
    public bool IsAvailable() => gameServiceProxy is not null;

    private bool CanSubmit => gameServiceProxy is not null && gameServiceProxy.IsSignedIn();

    public void SubmitScore(int score)
    {
        if (CanSubmit)
        {
            // The literal 0 picks the overload taking a leaderboard index. The score becomes a
            // float, which holds every whole number exactly only up to 16,777,216.
            gameServiceProxy!.SubmitScore(score, 0);
        }
    }

    public void SubmitScore(int score, string leaderboardId)
    {
        if (gameServiceProxy is null)
        {
            return;
        }
        // Logged before the sign-in check, so an attempt made while signed out still leaves a
        // trace.
        Log.Debug("SubmitScore " + score.ToString(CultureInfo.InvariantCulture) + " to " + leaderboardId);
        if (gameServiceProxy.IsSignedIn())
        {
            gameServiceProxy.SubmitScore(score, leaderboardId);
        }
    }

    public void UnlockAchievement(string achievementId)
    {
        if (CanSubmit)
        {
            gameServiceProxy!.UnlockAchievement(achievementId);
        }
    }

    /// <summary>Unlocks every achievement whose score the given one reaches (60 unlocks the first four).</summary>
    public void SubmiAchievement(int score)
    {
        if (!CanSubmit)
        {
            return;
        }
        // A score of 30 passes 10, 20 and 30 and stops at 50; a score of 9 unlocks nothing.
        // Nothing here remembers earlier unlocks, so lower ones are sent again on each call.
        for (var i = 0; i < AchievementScores.Length && score >= AchievementScores[i]; i++)
        {
            // Scores without a configured id are skipped: with two ids, a score of 60 sends just
            // those two.
            if (i < achievementIds.Length)
            {
                gameServiceProxy!.UnlockAchievement(achievementIds[i]);
            }
        }
    }

    public void OnLoginButtonClicked()
    {
        SoundFxManager.mInstance?.PlayClickSound();
        Log.Debug("GameServicesManager::OnLoginButtonClicked");
        if (IsSignedIn())
        {
            return;
        }
        loginGameServiceButtonWasClicked = true;
        // Hidden before `SignIn`, so that a result arriving during that call can still show the
        // button again.
        loginGameServiceButton?.SetActive(false);
        gameServiceProxy?.SignIn();
    }

    public void OnLeaderboardButtonClicked()
    {
        SoundFxManager.mInstance?.PlayClickSound();
        Log.Debug("GameServicesManager::OnLeaderboardButtonClicked");
        if (gameServiceProxy is null)
        {
            return;
        }
        if (IsSignedIn())
        {
            gameServiceProxy.ShowLeaderboard();
        }
        else
        {
            // The press only starts the sign-in; the leaderboard opens on a later press, once the
            // flag is set.
            gameServiceProxy.SignIn();
        }
    }

    public void OnAchievementButtonClicked()
    {
        SoundFxManager.mInstance?.PlayClickSound();
        Log.Debug("GameServicesManager::OnAchievementButtonClicked");
        if (gameServiceProxy is null)
        {
            return;
        }
        if (IsSignedIn())
        {
            gameServiceProxy.ShowAchievement();
        }
        else
        {
            gameServiceProxy.SignIn();
        }
    }

    public void OnSignInSucceeded()
    {
        loginGameServiceButton?.SetActive(false);
        // The signal alone is not trusted: if the provider still reports signed out, the flag
        // stays unchanged and the login button returns.
        var signedIn = gameServiceProxy is not null && gameServiceProxy.IsSignedIn();
        if (signedIn)
        {
            isSignedInToGameService = true;
            achievementButton?.SetActive(true);
            leaderboardButton?.SetActive(true);
            OnSignInSucceededEvent?.Invoke();
        }
        else
        {
            loginGameServiceButton?.SetActive(true);
        }
    }

    public void OnSignInFailed()
    {
        Log.Debug("GameServicesManager::OnSignInFailed");
        OnSignInFailedEvent?.Invoke();
    }

    public void OnSignedOut()
    {
        // Cleared before the event is raised, so subscribers calling `IsSignedIn` already get
        // false.
        isSignedInToGameService = false;
        loginGameServiceButton?.SetActive(true);
        achievementButton?.SetActive(false);
        leaderboardButton?.SetActive(false);
        OnSignedOutEvent?.Invoke();
    }

    public void OnScoreSubmitted() => OnScoreSubmittedEvent?.Invoke();

    public void OnAchievementUpdated() => OnAchievementUpdatedEvent?.Invoke();

    public void OnGamesLoaded()
    {
    }

    public void OnLeaderboardScoresLoaded()
    {
    }

    public void OnLeaderboardMetadataLoaded()
    {
    }

    public void OnAchievementsLoaded()
    {
    }

    /// <summary>
    /// Looked up on every access, so the static members follow whichever session is current.
    /// </summary>
    private static SessionState S => GameSession.Current.GameServicesManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public GameServicesManager? mInstance;
        /// <summary>
        /// Empty until settings fill it; until then no score unlocks anything.
        /// </summary>
        public string[] achievementIds = [];
    }
}
