using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// The maker-logo cover: a long-lived object whose <see cref="screen"/> covers everything while the app comes back.
/// The object itself stays active, so that a later copy finds the first and removes itself; the cover starts hidden.
/// </summary>
public class LogoSplashScreen : Component
{
    public const string RESOURCE_NAME = "LogoSplashScreen";

    public static ref LogoSplashScreen? instance => ref S.instance;

    /// <summary>What covers the screen when shown.</summary>
    public SceneObject? screen;

    public override void OnCreated()
    {
        if (Singleton.KeepFirst(this, ref instance))
        {
            Hide();
        }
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
    }
}
