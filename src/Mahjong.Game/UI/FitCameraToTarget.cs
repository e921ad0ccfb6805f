/*
 * Keeps a target area in a world camera's view as the screen changes size. The first frame stores
 * the camera's field of view and orthographic size, and each fit starts again from them, so
 * repeated fits don't add up. A size change restarts a countdown, and while it runs the camera is
 * refitted once a frame. When it reaches zero the scene can be told through a broadcast.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// Widens a world camera from its authored size until a target area, a full width of margin on each side,
/// lies in view. Refits on a few frames after every screen-size change and, when asked, tells the scene
/// once the last of them is done.
/// </summary>
public class FitCameraToTarget : Component
{
    public const string ResizeMessage = "OnFitCameraToTargetResizeEvent";
    private const int MaxSteps = 1000;

    public Camera? targetCamera;
    public SceneObject? targetBounds;
    public float originalCameraFOV;
    public float originalCameraOrthographicSize;
    public int lastScreenWidth;
    public int lastScreenHeight;
    public int countdownSinceChange = CustomAspectRatioSwitcher.FramesAfterChange;
    public float adjustedFOV;
    public float adjustedOrtographicSize;
    public Vector3 lastTargetBoundsPos;
    public bool shouldSendMessages;

    public override void OnCreated()
    {
        // Zero differs from a real screen size, so the first frame update counts as a change and
        // starts a fit.
        lastScreenWidth = 0;
        lastScreenHeight = 0;
    }

    public override void OnFirstFrame()
    {
        if (targetBounds is not null)
        {
            lastTargetBoundsPos = targetBounds.Transform.Position;
        }
        if (targetCamera is not null)
        {
            // Both cameras' settings are read here once, so the camera has to be assigned by now;
            // a later one would be fitted from zeros.
            originalCameraFOV = adjustedFOV = targetCamera.FieldOfView;
            originalCameraOrthographicSize = adjustedOrtographicSize = targetCamera.OrthographicSize;
        }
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
            countdownSinceChange = CustomAspectRatioSwitcher.FramesAfterChange;
        }
        // The frame of the change is counted too: from 3, the fits leave 2, 1 and 0, and the
        // message goes out after the third.
        countdownSinceChange--;
        AdjustPositions();
        if (countdownSinceChange == 0 && shouldSendMessages)
        {
            Engine?.BroadcastToAll(ResizeMessage);
        }
    }

    public void AdjustPositions()
    {
        // Recorded before the null check, so a missing camera or target doesn't look like a new
        // size change every frame.
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        if (targetCamera is null || targetBounds is null)
        {
            return;
        }
        targetCamera.FieldOfView = originalCameraFOV;
        targetCamera.OrthographicSize = originalCameraOrthographicSize;

        var (left, right) = TestPoints();
        Log.Debug("FitCameraToTarget left=" + left + " right=" + right, this);
        if (!(right < 1f && left > 0f))
        {
            for (var step = 0; step < MaxSteps; step++)
            {
                if (targetCamera.Orthographic)
                {
                    targetCamera.OrthographicSize += 0.1f;
                }
                else
                {
                    targetCamera.FieldOfView += 1f;
                }
                (left, right) = TestPoints();
                Log.Debug("FitCameraToTarget left=" + left + " right=" + right + " fov=" + targetCamera.FieldOfView, this);
                var leftLimit = targetCamera.Orthographic ? -1f : 0f;
                if (!(right > 1f || left < leftLimit))
                {
                    break;
                }
            }
        }
        adjustedFOV = targetCamera.FieldOfView;
        adjustedOrtographicSize = targetCamera.OrthographicSize;
        lastTargetBoundsPos = targetBounds.Transform.Position;
    }

    private (float Left, float Right) TestPoints()
    {
        var position = targetBounds!.Transform.Position;
        var width = targetBounds.GetComponent<BoxCollider>()?.Bounds.Size.X ?? 0f;
        // The collider's whole width is added to either side of the position: at X 2 with width 4
        // the points are -2 and 6. Viewport X runs from 0 to 1 across the view. Without a box both
        // points fall on the position.
        var right = targetCamera!.WorldToViewportPoint(new Vector3(position.X + width, 0f, position.Z)).X;
        var left = targetCamera.WorldToViewportPoint(new Vector3(position.X - width, 0f, position.Z)).X;
        return (left, right);
    }
}
