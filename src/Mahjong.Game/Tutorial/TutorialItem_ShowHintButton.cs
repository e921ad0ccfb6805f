/*
 * Places the hint message against the right edge of the safe area and under the top bar, with the
 * arrow below the hint button. Screen rectangles are turned into world points through the camera,
 * so the placement has to be redone when the view changes. Activation sets isActive before it
 * notifies listeners, which lets the controller's adjustment take effect at once.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Tutorial;

/// <summary>The step that points at the hint button: it hangs under the right end of the top bar, the arrow under the button.</summary>
public class TutorialItem_ShowHintButton : TutorialItem
{
    public override void OnHintButtonClicked()
    {
        Log.Debug("TutorialItem_ShowHintButton::OnHintButtonClicked " + Name);
        base.OnHintButtonClicked();
    }

    public override void AdjustPositions(Camera? camera)
    {
        Log.Debug("TutorialItem_ShowHintButton::AdjustPositions() isActive=" + isActive);
        // The controller adjusts its steps whether they are showing or not; without this check a
        // hidden step would bring up the arrow.
        if (!isActive)
        {
            return;
        }
        // Activation starts the panel at scale zero, and the half sizes below are multiplied by
        // the scale, so it is set to full first.
        Transform.LocalScale = Vector3.One;
        camera ??= myCamera;
        if (camera is null)
        {
            return;
        }
        // The arrow is placed before the panel because the panel's top edge depends on the arrow's
        // lowest point.
        if (SceneObject.Find("HintButton") is { } hint && arrowUp is not null && TutorialScreen.ScreenRectOf(hint) is { } button)
        {
            var under = camera.ScreenToWorldPoint(new Vector3(button.Center.X, button.YMin, 0f));
            arrowUp.Show(new Vector3(under.X, under.Y, 0f));
        }
        var right = TutorialScreen.SpanRight();
        var rightX = camera.ScreenToWorldPoint(new Vector3(right, Screen.SafeArea.YMin, 0f)).X;
        if (SceneObject.Find("Bar") is not { } bar || TutorialScreen.ScreenRectOf(bar) is not { } barRect)
        {
            return;
        }
        var size = myCollider?.Size ?? Vector3.Zero;
        var scale = Transform.LossyScale.Y;
        // The position is the panel's centre: a width of 4 at scale 0.5 puts it 1 unit left of the
        // edge.
        var xPos = rightX - (size.X * 0.5f * scale);
        Log.Debug("TutorialItem_ShowHintButton::AdjustPositions() xPos=" + xPos);
        var barBottom = camera.ScreenToWorldPoint(new Vector3(0f, barRect.YMin, 0f)).Y;
        // The panel hangs under the bar, and under the arrow where that reaches lower, so the two never overlap.
        var top = arrowUp is { } arrow && arrow.SceneObject.ActiveSelf && TutorialScreen.LowestPointOf(arrow.SceneObject) is { } tip
            ? MathF.Min(barBottom, tip)
            : barBottom;
        var yPos = top - (size.Y * 0.5f * scale);
        Transform.Position = new Vector3(xPos, yPos, Transform.Position.Z);
    }

    public override void Deactivate(bool useTween)
    {
        base.Deactivate(useTween);
        // The arrow goes at once, even while the panel is still sliding out.
        arrowUp?.Hide();
    }

    public override void Activate()
    {
        Log.Debug("TutorialItem_ShowHintButton::Activate " + Name + " activateCount=" + activateCount);
        base.Activate();
    }
}
