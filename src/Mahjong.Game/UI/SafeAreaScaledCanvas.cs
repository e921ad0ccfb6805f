using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// An overlay whose canvas scaler follows the safe area's shape: wide, squareish, tall, very tall, each with its
/// own match between width and height, adjusted on three frames after each change of the safe area.
/// </summary>
public abstract class SafeAreaScaledCanvas : Component
{
    public CanvasScaler? canvasScaler;
    public float lastScreenWidth;
    public float lastScreenHeight;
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
    public float currentAspectRatio;
    public string? currentAspectRatioStr;
    public int adjustCountdown = SafeAreaFit.FramesAfterChange;

    public override void OnEveryFrame()
    {
        if (SafeAreaFit.IsAdjustDue(Screen.SafeArea, lastScreenWidth, lastScreenHeight, ref adjustCountdown))
        {
            Log.Debug(GetType().Name + " adjustCountdown=" + adjustCountdown);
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
        (currentAspectRatioStr, var match) = SafeAreaFit.Band(r,
            (veryWideAspectRatio, wideAspectRatio, tallAspectRatio, veryTallAspectRatio, veryVeryTallAspectRatio),
            (veryWideMatchScale, wideMatchScale, squareishMatchScale, tallMatchScale, veryTallMatchScale, veryVeryTallMatchScale));
        canvasScaler.ReferenceResolution = new System.Numerics.Vector2(referenceWidth, referenceHeight);
        canvasScaler.MatchWidthOrHeight = match;
        Log.Debug(GetType().Name + "::" + currentAspectRatioStr);
    }
}
