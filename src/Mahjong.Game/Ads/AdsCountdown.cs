using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Ads;

/// <summary>A stored countdown that could hold full-screen ads back until it reaches 0; it never goes below -100.</summary>
public static class AdsCountdown
{
    public const string KEY = "adcs";

    public static ref int coundownValue => ref S.coundownValue;
    public static ref bool isInitialized => ref S.isInitialized;
    public static ref int initialValue => ref S.initialValue;

    public static void FetchCountdownValue()
    {
        if (!isInitialized)
        {
            coundownValue = Preferences.GetInt(KEY, initialValue);
            isInitialized = true;
        }
    }

    public static void DecreaseCountdown()
    {
        FetchCountdownValue();
        coundownValue = Math.Max(-100, coundownValue - 1);
        Preferences.SetInt(KEY, coundownValue);
    }

    public static bool CanDisplayFullscreenAds()
    {
        FetchCountdownValue();
        Log.Debug("AdsCountdown::CanDisplayFullscreenAds(), coundownValue=" + coundownValue);
        return coundownValue <= 0;
    }

    private static SessionState S => GameSession.Current.AdsCountdown;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public int coundownValue;
        public bool isInitialized;
        public int initialValue;
    }
}
