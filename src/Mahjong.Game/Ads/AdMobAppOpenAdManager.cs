namespace Mahjong.Game.Ads;

/// <summary>The app-open ad manager: the signal that asks for an app-open ad to be loaded.</summary>
public class AdMobAppOpenAdManager
{
    /// <summary>Set true to ask for an app-open ad to be loaded on a later frame.</summary>
    public static ref bool shouldLoadAppOpenAdSignalReceived => ref S.shouldLoadAppOpenAdSignalReceived;

    private static SessionState S => GameSession.Current.AdMobAppOpenAdManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public bool shouldLoadAppOpenAdSignalReceived;
    }
}
