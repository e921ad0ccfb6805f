using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Ads;

public delegate void GameServiceEvent();

/// <summary>
/// A provider of the platform's game services (sign-in, leaderboards, achievements). The base does nothing and is
/// never signed in; a provider overrides what its platform offers.
/// </summary>
public class GameServicesProxy : Component
{
    public event GameServiceEvent? OnSignInSucceededEvent;
    public event GameServiceEvent? OnSignInFailedEvent;
    public event GameServiceEvent? OnSignedOutEvent;
    public event GameServiceEvent? OnScoreSubmittedEvent;

    public virtual void SignIn()
    {
    }

    public virtual void SignOut()
    {
    }

    public virtual void ShowLeaderboard()
    {
    }

    public virtual void ShowAchievement()
    {
    }

    public virtual void OnSignInSucceeded()
    {
        Log.Debug("GameServiceProxy::OnSignInSucceeded");
        OnSignInSucceededEvent?.Invoke();
    }

    public virtual void OnSignInFailed()
    {
        Log.Debug("GameServiceProxy::OnSignInFailed");
        OnSignInFailedEvent?.Invoke();
    }

    public virtual void OnSignedOut()
    {
        Log.Debug("GameServiceProxy::OnSignedOut");
        OnSignedOutEvent?.Invoke();
    }

    public virtual void OnScoreSubmitted() => OnScoreSubmittedEvent?.Invoke();

    public virtual bool IsSignedIn() => false;

    public virtual void SubmitScore(float score, int leaderboardIndex)
    {
    }

    public virtual void SubmitScore(float score, string leaderboardName)
    {
    }

    public virtual void UnlockAchievement(int achievementIndex)
    {
    }

    public virtual void UnlockAchievement(string achievementId)
    {
    }
}

/// <summary>The provider of the phone platform's game services; it adds nothing, so the services stay inert.</summary>
public class GooglePlayProxy : GameServicesProxy
{
}
