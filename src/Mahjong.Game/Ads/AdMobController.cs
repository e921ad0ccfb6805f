using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;

namespace Mahjong.Game.Ads;

/// <summary>
/// The ads facade, kept across scenes from the first scene on: the class-level switches the board and its screen
/// read, and the consent flag every ad request carries.
/// </summary>
public class AdMobController : Component
{
    public static ref AdMobController? instance => ref S.instance;

    public static AdMobController? Instance => IsAlive(instance) ? instance : null;

    /// <summary>True while the app wants the banner shown.</summary>
    public static ref bool isBannerSetToVisibleByApp => ref S.isBannerSetToVisibleByApp;

    /// <summary>The banner is the adaptive kind, whose height depends on the screen.</summary>
    public static ref bool USE_ADAPTIVE_BANNER => ref S.USE_ADAPTIVE_BANNER;

    /// <summary>"1" when requests ask for non-personalised ads, "0" otherwise; from the stored consent choice.</summary>
    public static ref string npa => ref S.npa;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    /// <summary>Takes the consent choice: only "npa" asks for non-personalised ads.</summary>
    public static void SetConsent(string choice)
    {
        Log.Info("AdMobController.SetConsent " + choice);
        npa = choice == "npa" ? "1" : "0";
    }

    /// <summary>The last music volume handed over, 0 to 1.</summary>
    public static ref float musicVolume => ref S.musicVolume;

    /// <summary>The last sound-effect volume handed over, 0 to 1.</summary>
    public static ref float soundVolume => ref S.soundVolume;

    public static void SetMusicVolume(float volume)
    {
        Log.Debug("AdMobController::SetMusicVolume to " + volume);
        musicVolume = volume;
        ApplyVolume();
    }

    public static void SetSoundVolume(float volume)
    {
        Log.Debug("AdMobController::SetSoundVolume to " + volume);
        soundVolume = volume;
        ApplyVolume();
    }

    // Ads sound no louder than the quieter of the game's two volumes, whichever of them changed.
    private static void ApplyVolume()
    {
        if (MobileAds.IsInitialized)
        {
            MobileAds.SetApplicationVolume(Math.Min(soundVolume, musicVolume));
        }
    }

    public static void HideBannerAd() => isBannerSetToVisibleByApp = false;

    /// <summary>Drops every loaded ad; the banner is hidden with them.</summary>
    public static void DisposeAllAds()
    {
        Log.Info("AdMobController::DisposeAllAds");
        HideBannerAd();
    }

    private static SessionState S => GameSession.Current.AdMobController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public AdMobController? instance;
        public bool isBannerSetToVisibleByApp;
        public bool USE_ADAPTIVE_BANNER = true;
        public string npa = "1";
        public float musicVolume = 1f;
        public float soundVolume = 1f;
    }
}
