using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>The maker-logo cover: a long-lived object shown over the screen while the app comes back.</summary>
public class LogoSplashScreen : Component
{
    public const string RESOURCE_NAME = "LogoSplashScreen";

    public static LogoSplashScreen? instance;

    internal static void ResetStatics() => instance = null;

    public override void OnCreated()
    {
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossSceneLoads();
        SceneObject.SetActive(false);
    }

    public void Show()
    {
        Log.Info("LogoSplashScreen::Show");
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    public bool IsShowing() => SceneObject.ActiveSelf;
}
