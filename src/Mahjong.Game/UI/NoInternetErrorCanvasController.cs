using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Ads;

namespace Mahjong.Game.UI;

/// <summary>
/// The overlay that tells the player a page could not be loaded. One at a time; its canvas scaler follows the
/// safe area's shape, adjusted on three frames after each change. Its button closes it.
/// </summary>
public class NoInternetErrorCanvasController : SafeAreaScaledCanvas
{
    public const string RESOURCE_NAME = "Templates/NoInternetErrorCanvasController";

    public static ref NoInternetErrorCanvasController? instance => ref S.instance;


    /// <summary>Shows the overlay when a privacy review cannot load its form; subscribing again adds no second subscription.</summary>
    public static void ShowForConsentFormErrors()
    {
        GDPRDialogController.NoInternetRequested -= CreateInstance;
        GDPRDialogController.NoInternetRequested += CreateInstance;
    }

    public static void CreateInstance()
    {
        Log.Debug("NoInternetErrorCanvasController::CreateInstance");
        if (IsAlive(instance))
        {
            return;
        }
        var template = Resources.Load<SceneObject>(RESOURCE_NAME);
        if (template is null)
        {
            Log.Error("NoInternetErrorCanvasController cannot be created");
            return;
        }
        var overlay = SceneObject.Instantiate(template).GetComponent<NoInternetErrorCanvasController>();
        if (overlay is null)
        {
            Log.Error("NoInternetErrorCanvasController the created overlay has no controller");
            return;
        }
        instance = overlay;
        overlay.lastScreenWidth = 0f;
        overlay.lastScreenHeight = 0f;
        SceneObject.FindObjectOfType<ScreenController>()?.HideBannerAd();
    }

    /// <summary>The overlay's button: closes it, so that the game is never left behind it.</summary>
    public void SelfDestruct()
    {
        instance = null;
        Log.Debug("NoInternetErrorCanvasController::SelfDestruct");
        SceneObject.Destroy(SceneObject);
    }

    public static void StaticInitiateSelfDestruct()
    {
        if (IsAlive(instance))
        {
            instance!.SelfDestruct();
        }
    }

    public void ShowDialog() => Log.Debug("NoInternetErrorCanvasController::ShowDialog");

    public override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static SessionState S => GameSession.Current.NoInternetErrorCanvasController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public NoInternetErrorCanvasController? instance;
    }
}
