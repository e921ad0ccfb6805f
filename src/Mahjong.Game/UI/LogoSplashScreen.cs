using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>The maker-logo cover: a long-lived object shown over the screen while the app comes back.</summary>
public class LogoSplashScreen : Component
{
    public const string RESOURCE_NAME = "LogoSplashScreen";

    public static ref LogoSplashScreen? instance => ref S.instance;

    public override void OnCreated()
    {
        if (Singleton.KeepFirst(this, ref instance))
        {
            SceneObject.SetActive(false);
        }
    }

    public void Show()
    {
        Log.Debug("LogoSplashScreen::Show");
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    public bool IsShowing() => SceneObject.ActiveSelf;

    private static SessionState S => GameSession.Current.LogoSplashScreen;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public LogoSplashScreen? instance;
    }
}
