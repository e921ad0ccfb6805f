namespace Mahjong.Engine.UI;

/// <summary>
/// How a canvas follows the safe area's shape: when it fits itself again, and the band of the shape that picks its
/// scaler's width-or-height match.
/// </summary>
public static class SafeAreaFit
{
    /// <summary>How many frames a canvas fits itself after the safe area changes, while the layout settles.</summary>
    public const int FramesAfterChange = 3;

    /// <summary>
    /// Whether a canvas fitted to <paramref name="lastWidth"/> by <paramref name="lastHeight"/> fits itself again this
    /// frame: on each of the <see cref="FramesAfterChange"/> frames after the safe area's size changes (and the first
    /// ones), counted down in <paramref name="countdown"/>.
    /// </summary>
    public static bool IsAdjustDue(Rect safe, float lastWidth, float lastHeight, ref int countdown)
    {
        if (safe.Width != lastWidth || safe.Height != lastHeight)
        {
            countdown = FramesAfterChange;
        }
        if (countdown <= 0)
        {
            return false;
        }
        countdown--;
        return true;
    }

    /// <summary>
    /// The band of the width-to-height <paramref name="ratio"/> and its width-or-height match: above very wide, above
    /// wide, squareish down to tall, tall down to very tall, very tall down to very, very tall, and below.
    /// </summary>
    public static (string Band, float Match) Band(float ratio,
        (float VeryWide, float Wide, float Tall, float VeryTall, float VeryVeryTall) ratios,
        (float VeryWide, float Wide, float Squareish, float Tall, float VeryTall, float VeryVeryTall) matches) => ratio switch
        {
            _ when ratio > ratios.VeryWide => ("VeryWideScaling", matches.VeryWide),
            _ when ratio > ratios.Wide => ("WideScaling", matches.Wide),
            _ when ratio >= ratios.Tall => ("SquareishScaling", matches.Squareish),
            _ when ratio >= ratios.VeryTall => ("TallScaling", matches.Tall),
            _ when ratio >= ratios.VeryVeryTall => ("VeryTallScaling", matches.VeryTall),
            _ => ("VeryVeryTallScaling", matches.VeryVeryTall),
        };
}
