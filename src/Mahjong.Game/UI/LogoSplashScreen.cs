using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.UI;

/// <summary>
/// The maker-logo cover: a long-lived object whose <see cref="screen"/> covers everything while the app comes back.
/// The object itself stays active, so that a later copy finds the first and removes itself; the cover starts hidden,
/// and is not shown within <see cref="MIN_SECONDS_BEFORE_SPLASH_SCREEN_IS_SHOWN"/> of the first cover's creation, so
/// that the game's own start is not covered.
/// </summary>
public class LogoSplashScreen : Component
{
    public const string RESOURCE_NAME = "LogoSplashScreen";

    public static ref LogoSplashScreen? instance => ref S.instance;

    /// <summary>When the first cover was created (UTC); unset before.</summary>
    public static ref DateTime? startupTime => ref S.startupTime;

    public static ref double MIN_SECONDS_BEFORE_SPLASH_SCREEN_IS_SHOWN => ref S.MIN_SECONDS_BEFORE_SPLASH_SCREEN_IS_SHOWN;

    public static LogoSplashScreen? GetInstance() => IsAlive(instance) ? instance : null;

    /// <summary>What covers the screen when shown.</summary>
    public SceneObject? screen;

    public override void OnCreated()
    {
        if (Singleton.KeepFirst(this, ref instance))
        {
            startupTime = Time.UtcNow;
            Hide();
        }
    }

    /// <summary>Shows the cover unless the run has only just started.</summary>
    public void ShowSplashScreen()
    {
        if (startupTime is not { } start || (Time.UtcNow - start).TotalMinutes < MIN_SECONDS_BEFORE_SPLASH_SCREEN_IS_SHOWN / 60.0 || screen is null)
        {
            return;
        }
        Log.Debug("LogoSplashScreen::ShowSplashScreen -> showing");
        Show();
    }

    public void HideSplashScreen()
    {
        Log.Debug("LogoSplashScreen::HideSplashScreen");
        Hide();
    }

    public void Show()
    {
        Log.Debug("LogoSplashScreen::Show");
        screen?.SetActive(true);
    }

    public void Hide() => screen?.SetActive(false);

    public bool IsShowing() => screen is { ActiveSelf: true };

    private static SessionState S => GameSession.Current.LogoSplashScreen;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public LogoSplashScreen? instance;
        public DateTime? startupTime;
        public double MIN_SECONDS_BEFORE_SPLASH_SCREEN_IS_SHOWN = 3.0;
    }
}
