/*
 * Watches the screen size each frame and, after a change, runs Recalc on that frame and the
 * following ones until countdownSinceChange reaches 0. Recalc finds the canvas, computes width
 * over height and lets Classify turn it into a mode name and a match value for the CanvasScaler.
 * The resize message goes out after Recalc, so its receivers meet the new mode and match already
 * in place.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// Picks the screen-space canvas's width-or-height match from the screen's aspect class, and tells the
/// scene after every recalculation. Screens settle over a few frames after a rotation, so each size change
/// is followed by several recalculations.
/// </summary>
public class CustomAspectRatioSwitcher : Component
{
    public const string ResizeMessage = "OnCustomAspectRatioSwitcherResizeEvent";
    public const int FramesAfterChange = 5;

    public int lastScreenWidth;
    public int lastScreenHeight;
    public float veryVeryWideScaling = 0.8f;
    public float veryWideScaling = 0.8f;
    public float wideScaling = 0.8f;
    public float squareishScaling = 1.0f;
    public float tallScaling = 0.8f;
    public float veryTallScaling = 0.8f;
    public float veryVeryTallScaling = 0.8f;
    public float wideAspectRatio = 1.0f;
    public float veryWideAspectRatio = 1.5f;
    public float veryVeryWideAspectRatio = 1.5f;
    public float tallAspectRatio = 0.66f;
    public float veryTallAspectRatio = 0.34f;
    public float veryVeryTallAspectRatio = 0.14f;
    public float currentAspectRatio;
    public string currentScalingMode = "";
    public Canvas? myCanvas;
    /// <summary>
    /// Starts at the full count, so the recalculations run after creation as they do after a
    /// change.
    /// </summary>
    public int countdownSinceChange = FramesAfterChange;

    public override void OnCreated()
    {
        lastScreenWidth = 0;
        lastScreenHeight = 0;
        FindCanvas();
    }

    public void FindCanvas()
    {
        if (IsAlive(myCanvas))
        {
            return;
        }
        // Nearest canvas first: the own object, then its parents, then one found anywhere in the
        // scene, inactive ones included.
        myCanvas = GetComponent<Canvas>()
            ?? GetComponentInParent<Canvas>(includeInactive: true)
            ?? SceneObject.FindObjectOfType<Canvas>(includeInactive: true);
    }

    public override void OnEveryFrame()
    {
        var sizeChanged = Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight;
        if (!sizeChanged && countdownSinceChange <= 0)
        {
            return;
        }
        if (sizeChanged)
        {
            // Set to 5 and lowered at once, so a single change gives five recalculations, counting
            // this frame; another change during them starts the count afresh.
            countdownSinceChange = FramesAfterChange;
        }
        countdownSinceChange--;
        Recalc();
        Engine?.BroadcastToAll(ResizeMessage, SceneObject);
        Canvas.ForceUpdateCanvases();
    }

    public void Recalc()
    {
        FindCanvas();
        if (myCanvas is null)
        {
            Log.Error("CustomAspectRatioSwitcher cannot find a Canvas to use", this);
        }
        // Recorded even when no canvas was found; otherwise OnEveryFrame would see a changed size
        // on each later frame.
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        // A height of 0 gives ratio 1 instead of a division by zero, which the default limits
        // class as Squareish.
        var r = lastScreenHeight == 0 ? 1f : lastScreenWidth / (float)lastScreenHeight;
        currentAspectRatio = r;
        Log.Debug("CustomAspectRatioSwitcher aspect ratio=" + r, this);

        var (mode, match, message) = Classify(r);
        var scaler = myCanvas?.GetComponent<CanvasScaler>();
        if (scaler is not null)
        {
            scaler.MatchWidthOrHeight = match;
        }
        Log.Debug(Name + message, this);
        currentScalingMode = mode;
    }

    private (string Mode, float Match, string Message) Classify(float r)
    {
        // The comparison is strict, so exactly 1.0 is still Squareish. With the default limits
        // 1920 x 1080 (1.78) is VeryVeryWide, 4:3 (1.33) is Wide, 9:16 (0.56) is Tall and 0.3 is
        // VeryTall.
        if (r > wideAspectRatio)
        {
            if (r > veryVeryWideAspectRatio)
            {
                return ("VeryVeryWide", veryVeryWideScaling, " is using VeryVeryWideScaling");
            }
            return r > veryWideAspectRatio
                ? ("VeryWide", veryWideScaling, " is using VeryWideScaling")
                : ("Wide", wideScaling, " is using WideScaling");
        }
        if (r >= tallAspectRatio)
        {
            return ("Squareish", squareishScaling, " is using SquareishScaling");
        }
        if (r < veryVeryTallAspectRatio)
        {
            return ("VeryVeryTall", veryVeryTallScaling, " is using veryVeryTallScaling");
        }
        return r < veryTallAspectRatio
            ? ("VeryTall", veryTallScaling, " is using VeryTallScaling")
            : ("Tall", tallScaling, " is using TallScaling");
    }
}
