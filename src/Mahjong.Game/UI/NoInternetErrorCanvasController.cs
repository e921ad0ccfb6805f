using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// The overlay that tells the player a page could not be loaded. One at a time; its canvas scaler follows the
/// safe area's shape, adjusted on three frames after each change. Its button closes it.
/// </summary>
public class NoInternetErrorCanvasController : Component
{
    public const string RESOURCE_NAME = "Templates/NoInternetErrorCanvasController";

    public static ref NoInternetErrorCanvasController? instance => ref S.instance;

    public float referenceWidth = 600f;
    public float referenceHeight = 800f;
    public float wideAspectRatio = 1.153846f;
    public float veryWideAspectRatio = 2.823529f;
    public float tallAspectRatio = 0.7532895f;
    public float veryTallAspectRatio = 0.3436911f;
    public float veryVeryTallAspectRatio = 0.3436911f;
    public float wideMatchScale = 0.839f;
    public float veryWideMatchScale = 0.972f;
    public float squareishMatchScale = 0.763f;
    public float tallMatchScale = 0.234f;
    public float veryTallMatchScale = 0.114f;
    public float veryVeryTallMatchScale = 0.114f;
    public int adjustCountdown = 3;
    public CanvasScaler? canvasScaler;
    public float lastScreenWidth;
    public float lastScreenHeight;
    public float currentAspectRatio;
    public string? currentAspectRatioStr;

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

    public override void OnEveryFrame()
    {
        var safe = Screen.SafeArea;
        if (safe.Width != lastScreenWidth || safe.Height != lastScreenHeight)
        {
            adjustCountdown = 3;
        }
        if (adjustCountdown > 0)
        {
            adjustCountdown--;
            Log.Debug("NoInternetErrorCanvasController adjustCountdown=" + adjustCountdown);
            AdjustPositions();
        }
    }

    public void AdjustPositions()
    {
        var safe = Screen.SafeArea;
        lastScreenWidth = safe.Width;
        lastScreenHeight = safe.Height;
        canvasScaler ??= GetComponent<CanvasScaler>();
        if (canvasScaler is null || safe.Height <= 0f)
        {
            return;
        }
        var r = safe.Width / safe.Height;
        Log.Debug("ratio=" + r);
        currentAspectRatio = r;
        float match;
        if (r > wideAspectRatio)
        {
            (currentAspectRatioStr, match) = r > veryWideAspectRatio ? ("VeryWideScaling", veryWideMatchScale) : ("WideScaling", wideMatchScale);
        }
        else if (r >= tallAspectRatio)
        {
            (currentAspectRatioStr, match) = ("SquareishScaling", squareishMatchScale);
        }
        else if (r < veryTallAspectRatio)
        {
            (currentAspectRatioStr, match) = r < veryVeryTallAspectRatio ? ("VeryVeryTallScaling", veryVeryTallMatchScale) : ("VeryTallScaling", veryTallMatchScale);
        }
        else
        {
            (currentAspectRatioStr, match) = ("TallScaling", tallMatchScale);
        }
        canvasScaler.ReferenceResolution = new System.Numerics.Vector2(referenceWidth, referenceHeight);
        canvasScaler.MatchWidthOrHeight = match;
        Log.Debug("NoInternetCanvasController::" + currentAspectRatioStr);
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
