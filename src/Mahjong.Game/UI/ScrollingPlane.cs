/*
 * Moves a page up and down with the finger and lets it coast after release. OnTouchDown stores the
 * start point and time, OnTouchDrag shifts the page by each change in Y, and OnTouchUp turns the
 * average speed into a step per frame, mousePosDiff. OnEveryFrame applies and shrinks that step
 * while bTranslating is set, and replaces it with a pull when the page is past a limit. When the
 * screen size changes, AdjustPositions works out the limits again and slides the page to its last
 * recorded height, held within them.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.UI;

/// <summary>
/// A vertically scrolling page dragged by a finger; on release it glides on at the drag's average speed,
/// slowing every frame, and is pulled back gently when it passes its top or bottom limit.
/// </summary>
public class ScrollingPlane : PassThroughPlane
{
    /// <summary>
    /// A step of 1 falls to 0.89, then 0.7921, and drops below RestStep after 99 frames, having
    /// moved the page about 9 units.
    /// </summary>
    private const float Decay = 0.89f;
    private const float RestStep = 0.00001f;
    private const float PullShare = 20f;
    private const float DragDistanceForScrolling = 5f;
    private const float FreshTouchSeconds = 0.25f;
    private const float SettleSeconds = 0.5f;

    public float lastScreenWidth;
    public float lastScreenHeight;
    /// <summary>
    /// Height reached by the latest glide frame; AdjustPositions brings the page back to it after a
    /// resize.
    /// </summary>
    public float lastYPos;
    public bool isDoneScrolling = true;
    public SceneObject? swipeHelpText;
    public SceneObject? bottomBar;
    public float mousePosDiff;
    public Vector3 v3TopPos;
    public Vector3 v3BottomPos;
    public Vector3 v3StartPos;
    public Vector3 v3LastPos;
    public Vector3 v3Delta;
    public float maxDragDistance;
    public float fStartTime;
    public bool bTranslating;

    private float PageHeight =>
        GetComponent<Collider>()?.Bounds.Size.Y ?? GetComponent<Collider2D>()?.Bounds.Size.Y ?? 0f;

    private float BottomBarY => bottomBar?.Transform.Position.Y ?? 0f;

    /// <summary>
    /// A press on a button counts only while the page is at rest and within 0.25 s of the touch
    /// that began it.
    /// </summary>
    public override bool ShouldAcceptButtonDown() => isDoneScrolling && Time.GameTime - fStartTime < FreshTouchSeconds;

    public override void OnFirstFrame()
    {
        // Stored before AdjustPositions, which reads it and replaces it only when there is a
        // customCamera.
        v3TopPos = Transform.LocalPosition;
        planeHit = PlaneMath.Through(Vector3.UnitZ, Transform.Position);
        LogCamera();
        AdjustPositions();
    }

    public override Vector3 GetHitPoint() => base.GetHitPoint();

    public override void OnTouchDown()
    {
        // Stops a running glide. isDoneScrolling is left alone, so a touch that halts a page after
        // a long drag is not taken for a button press.
        bTranslating = false;
        v3StartPos = v3LastPos = GetHitPoint();
        fStartTime = Time.GameTime;
    }

    public override void OnTouchDrag()
    {
        var y = GetHitPoint().Y;
        // X and Z stay those of the press, so the distances below are purely vertical.
        var dragPoint = v3LastPos with { Y = y };
        maxDragDistance = MathF.Max(maxDragDistance, Vector3.Distance(v3StartPos, dragPoint));
        Transform.Translate(new Vector3(0f, y - v3LastPos.Y, 0f), Space.Self);
        v3LastPos = dragPoint;
        if (Vector3.Distance(dragPoint, v3StartPos) > DragDistanceForScrolling)
        {
            isDoneScrolling = false;
        }
        swipeHelpText?.SetActive(false);
    }

    public override void OnTouchUp()
    {
        var t = Time.GameTime - fStartTime;
        var travelled = v3LastPos - v3StartPos;
        travelled.Y = GetHitPoint().Y - v3StartPos.Y;
        // A release in the frame of its press has no speed to glide at.
        v3Delta = t > 0f ? travelled / t * Time.DeltaTime : Vector3.Zero;
        mousePosDiff = v3Delta.Y;
        bTranslating = true;
    }

    public override void MouseUpFromButton() => OnTouchUp();

    public override void MouseDownFromButton()
    {
        Log.Debug("ScrollingPlane::MouseDownFromButton", this);
        OnTouchDown();
    }

    public override void MouseDragFromButton() => OnTouchDrag();

    public override void OnEveryFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)
        {
            AdjustPositions();
            return;
        }
        if (!bTranslating)
        {
            return;
        }
        Transform.Translate(new Vector3(0f, mousePosDiff, 0f), Space.Self);
        if (mousePosDiff != 0f)
        {
            mousePosDiff *= Decay;
        }
        if (mousePosDiff is > -RestStep and < RestStep)
        {
            bTranslating = false;
            isDoneScrolling = true;
        }
        var y = Transform.Position.Y;
        var h = PageHeight;
        if (y < v3TopPos.Y)
        {
            // Ten units past the top gives a step of 0.5, recomputed each frame, so the pull
            // weakens as the gap closes.
            mousePosDiff = (v3TopPos.Y - y) / PullShare;
        }
        else if (y - (h / 2f) > BottomBarY)
        {
            Log.Debug("hitting bottom", this);
            mousePosDiff = ((h / 2f) + BottomBarY - y) / PullShare;
        }
        lastYPos = y;
    }

    public void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        Log.Debug("lastScreenWidth=" + lastScreenWidth + " lastScreenHeight=" + lastScreenHeight, this);
        GetComponent<FitWidthToScreen>()?.AdjustPositions();
        // The lookup can return the FitWidthToScreen already adjusted above; the pattern keeps it
        // from running twice.
        if (GetComponent<FitToScreen>() is { } fit and not FitWidthToScreen)
        {
            fit.AdjustPositions();
        }
        if (customCamera is not null)
        {
            v3TopPos = customCamera.ScreenToWorldPoint(new Vector3(Screen.Width, Screen.Height, 0f));
        }
        // Read after the fitting calls, so the bottom limit uses the size and place they leave.
        var position = Transform.Position;
        v3BottomPos = new Vector3(position.X, BottomBarY + (PageHeight / 2f), position.Z);
        LogCamera();
        if (lastYPos < v3TopPos.Y)
        {
            Log.Debug("hitting top", this);
            lastYPos = v3TopPos.Y;
        }
        else if (lastYPos > v3BottomPos.Y)
        {
            Log.Debug("hitting bottom", this);
            lastYPos = v3BottomPos.Y;
        }
        Log.Debug("lastYPos=" + lastYPos + " " + position.Y, this);
        if (lastYPos != position.Y)
        {
            Tween.MoveTo(SceneObject, position with { Y = lastYPos }, SettleSeconds)
                .SetEase(Ease.EaseOutBack)
                .OnComplete("OnDoneTweening");
        }
    }

    public void ScrollToTop()
    {
        // A settling tween still running would move the page away from the top again.
        Tween.Cancel(SceneObject);
        Transform.Position = Transform.Position with { Y = v3TopPos.Y };
    }

    private void LogCamera() =>
        Log.Debug("ScrollingPlane camera pixelHeight=" + (customCamera?.PixelHeight ?? 0) + " Screen.height=" + Screen.Height, this);
}
