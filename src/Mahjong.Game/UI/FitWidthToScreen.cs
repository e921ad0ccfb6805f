/*
 * Fits a panel by width alone, reusing the base class's camera choice and measurements but
 * replacing its size check and its scaling loop.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>Scales a world-space panel so that its width fits the visible width; height changes alone are ignored.</summary>
public class FitWidthToScreen : FitToScreen
{
    public override void OnCreated() => base.OnCreated();

    public override void OnEveryFrame()
    {
        if (Screen.Width != lastScreenWidth)
        {
            AdjustPositions();
        }
    }

    public override void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        var (targetWidth, targetHeight) = TargetArea();
        var (myWidth, myHeight) = MeasurePanel();
        // Starts slightly above the exact ratio, and the loop steps down until the width is
        // strictly inside: target 6 and panel 8 give 0.76, ending near 0.749. MeasurePanel has
        // reset the scale to 1, so the ratio is absolute.
        var s = MathF.Min(maxScaling, (targetWidth / myWidth) + 0.01f);
        Log.Debug("FitWidthToScreen " + Name + " myWidth=" + myWidth + " myHeight=" + myHeight
            + " targetWidth=" + targetWidth + " targetHeight=" + targetHeight + " initial scaling=" + s, this);
        for (var step = 0; step < MaxSteps && !(myWidth * s < targetWidth); step++)
        {
            s -= 0.001f;
        }
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
