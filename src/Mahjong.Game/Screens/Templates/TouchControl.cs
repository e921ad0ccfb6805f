/*
 * Places four touch buttons near the lower screen corners and turns the touches on them into
 * public flags. The first frame finds the camera that both the placing and the hit tests depend
 * on. Each later frame clears the per-frame flags, casts a ray through every touch and sets the
 * flag of the button it hits, while jump touches go on to OnJumpTouch, which works by phase and
 * time.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Templates;

/// <summary>
/// On-screen touch buttons for a side-scrolling character: left, right, shoot and jump, placed at the lower
/// corners; each frame turns the touches on them into flags a character controller reads.
/// </summary>
public class TouchControl : Component
{
    /// <summary>A jump held this long stops counting as a fresh jump.</summary>
    public const float JumpHoldSeconds = 0.15f;

    public SceneObject? guiLeft;
    public SceneObject? guiRight;
    public SceneObject? guiShoot;
    public SceneObject? guiJump;
    public Camera? guiCamera;
    public float moveSpeed = 5f;
    public float jumpForce = 50f;
    public float maxJumpVelocity = 2f;
    public float jumpTouchButtonStartTime;
    public bool moveLeft;
    public bool moveRight;
    public bool doJump;
    public bool doSmallJump;
    public bool isFiring;
    /// <summary>
    /// Not cleared each frame: it stays set from the end of one jump touch until the next one
    /// begins.
    /// </summary>
    public bool shouldStopJump;
    public Vector3 bottomLeftPosition;
    public Vector3 bottomRightPosition;

    public override void OnFirstFrame()
    {
        guiCamera = SceneObject.Find("GUICamera")?.GetComponent<Camera>();
        Util.FitAspectRatio(14f, 10f, guiCamera);
        jumpTouchButtonStartTime = Time.RealtimeSinceStartup;
        if (guiCamera is null)
        {
            return;
        }
        // The corners are taken in world units, so the offsets below keep the same distance from
        // the edges at any screen width.
        bottomLeftPosition = guiCamera.ScreenToWorldPoint(Vector3.Zero);
        bottomRightPosition = guiCamera.ScreenToWorldPoint(new Vector3(Screen.Width, 0f, 0f));
        Place(guiLeft, bottomLeftPosition + new Vector3(3.5f, 3.5f, 0f));
        Place(guiRight, bottomLeftPosition + new Vector3(10.5f, 3.5f, 0f));
        Place(guiJump, bottomRightPosition + new Vector3(-3.5f, 3.5f, 0f));
        Place(guiShoot, bottomLeftPosition + new Vector3(3.5f, 3.5f, 0f));
        // Has to follow Place, which writes the world z and would overwrite this local one.
        SetLocalZ(guiJump, 0f);
        SetLocalZ(guiShoot, 0f);
    }

    public void Show(bool shouldShow) => SceneObject.SetActive(shouldShow);

    public void ShowFireButton(bool shouldShow)
    {
    }

    public override void OnEveryFrame()
    {
        moveLeft = moveRight = doJump = doSmallJump = isFiring = false;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            // Without a camera no touch counts, so the flags cleared above stay false.
            if (guiCamera is null || !Physics2D.GetRayIntersection(guiCamera.ScreenPointToRay(touch.Position), out var hit))
            {
                continue;
            }
            var touched = hit.SceneObject;
            Log.Debug("touched " + touched.Name, this);
            // Or-ing lets several fingers hold different buttons at once; a plain assignment would
            // let the last touch erase the earlier ones.
            moveLeft |= touched == guiLeft;
            moveRight |= touched == guiRight;
            isFiring |= touched == guiShoot;
            if (touched == guiJump)
            {
                OnJumpTouch(touch.Phase);
            }
        }
        // The mouse only writes log lines; it sets no flag.
        if (Input.GetMouseButtonDown(0))
        {
            Log.Debug("TouchControl mouse down", this);
            if (Camera.Main is { } main && Physics2D.GetRayIntersection(main.ScreenPointToRay(Input.MousePosition), out var hit))
            {
                Log.Debug("moude down on " + hit.SceneObject.Name, this);
            }
        }
    }

    private void OnJumpTouch(TouchPhase phase)
    {
        var now = Time.RealtimeSinceStartup;
        // The time limit applies to all three phases. A touch begun at 10.0 does nothing here at
        // 10.1; at 10.2 it has lasted over 0.15 seconds and the start moves 3.6 million seconds
        // ahead. The difference is then negative, so this does not run again until a new touch
        // resets the start.
        if (phase is TouchPhase.Moved or TouchPhase.Stationary or TouchPhase.Ended && now - jumpTouchButtonStartTime > JumpHoldSeconds)
        {
            jumpTouchButtonStartTime = now + 3_600_000f;
        }
        if (phase == TouchPhase.Ended)
        {
            shouldStopJump = true;
        }
        else if (phase == TouchPhase.Began)
        {
            shouldStopJump = false;
            doSmallJump = true;
            jumpTouchButtonStartTime = now;
        }
    }

    private static void Place(SceneObject? obj, Vector3 at)
    {
        if (obj is not null)
        {
            // Only x and y come from the given point; the camera's depth in it is dropped for a
            // fixed z.
            obj.Transform.Position = new Vector3(at.X, at.Y, 1f);
        }
    }

    private static void SetLocalZ(SceneObject? obj, float z)
    {
        if (obj is not null)
        {
            var p = obj.Transform.LocalPosition;
            obj.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        }
    }
}
