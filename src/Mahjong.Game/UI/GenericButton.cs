using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// A pressable scene object with a collider: tracks the press, judges whether its release is a click and
/// reports to its handler (by default the scene's "ScreenController"); shows "Highlighter" while focused by
/// keys and "DownState" while pressed. A plain button reports 0.01 s after the release.
/// </summary>
public class GenericButton : Component
{
    public IButtonHandler? mButtonHandler;
    public string mLabel = "";
    public Vector3 mClickWorldPosition;
    public Vector2 mClickScreenPosition;
    public Plane mHitPlane;
    public bool mIsClicked;
    public float mMouseDownTime;
    public float mDragMaxDistance;
    public bool isEnabled = true;
    public SceneObject? highlighter;
    public SceneObject? downStateLayer;
    public GenericButton[] tabbingLeft = [];
    public GenericButton[] tabbingRight = [];
    public GenericButton[] tabbingUp = [];
    public GenericButton[] tabbingDown = [];
    public AudioClip? clickSound;
    public bool isMouseDown;

    /// <summary>The drag plane the button sits on: it takes the press, drag and release, and the click is left to it.</summary>
    public PassThroughPlane? mContainerPlane;

    // The plane keeps a press it was handed until the release, also after the pointer has left the button.
    private bool _planeHasPress;

    /// <summary>True while the press in progress was accepted; a release without one never clicks.</summary>
    protected bool mPressAccepted;

    public override void OnCreated()
    {
        highlighter = SceneObject.FindChild("Highlighter");
        downStateLayer = SceneObject.FindChild("DownState");
        highlighter?.SetActive(false);
        downStateLayer?.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        mHitPlane = PlaneMath.Through(Vector3.UnitZ, Transform.Position);
        WriteLabel();
        if (mButtonHandler is null && SceneObject.Find("ScreenController") is { } screen)
        {
            mButtonHandler = screen.GetComponent<IButtonHandler>();
        }
    }

    public virtual void Highlight() => highlighter?.SetActive(true);

    public virtual void Unhighlight() => highlighter?.SetActive(false);

    public override void OnTouchDown()
    {
        if (isMouseDown || UIEvents.visibleDialogCount > 0)
        {
            return;
        }
        mPressAccepted = true;
        mIsClicked = false;
        isMouseDown = true;
        mClickWorldPosition = GetHitPoint();
        mClickScreenPosition = GetScreenHitPoint();
        mDragMaxDistance = 0f;
        mMouseDownTime = Time.GameTime;
        if (mContainerPlane is not null)
        {
            _planeHasPress = true;
            mContainerPlane.MouseDownFromButton();
        }
        else
        {
            ShowDownState();
        }
    }

    public override void OnTouchDrag()
    {
        if (_planeHasPress)
        {
            mContainerPlane?.MouseDragFromButton();
        }
        if (!mPressAccepted)
        {
            return;
        }
        mDragMaxDistance = MathF.Max(mDragMaxDistance, Vector3.Distance(GetHitPoint(), mClickWorldPosition));
    }

    /// <summary>Near the press point and quick, or within 20 pixels and under 3 s; judged against the last accepted press.</summary>
    public virtual bool IsValidClick()
    {
        var held = Time.GameTime - mMouseDownTime;
        if (Vector3.Distance(GetHitPoint(), mClickWorldPosition) < 0.5f && held < 0.5f && mDragMaxDistance < 50f)
        {
            return true;
        }
        return Vector2.Distance(GetScreenHitPoint(), mClickScreenPosition) < 20f && held < 3f;
    }

    public virtual void SetActive(bool bActive) => SceneObject.SetActive(bActive);

    /// <summary>A key or remote press of the focused button.</summary>
    public virtual void HandleKeyDownFromNonTouch()
    {
        mContainerPlane?.MouseUpFromButton();
        mButtonHandler?.HandleButtonClick(this);
    }

    public virtual bool HandleTabbingLeft() => mButtonHandler?.HandleTabbingLeft(this) ?? false;

    public virtual bool HandleTabbingRight() => mButtonHandler?.HandleTabbingRight(this) ?? false;

    public virtual bool HandleTabbingUp() => mButtonHandler?.HandleTabbingUp(this) ?? false;

    public virtual bool HandleTabbingDown() => mButtonHandler?.HandleTabbingDown(this) ?? false;

    public override void OnTouchUp()
    {
        isMouseDown = false;
        ReleaseToPlane();
        if (!TakeAcceptedPress())
        {
            return;
        }
        if (Time.TimeScale == 0f)
        {
            InvokeClickHandler();
            return;
        }
        CancelInvoke(nameof(InvokeClickHandler));
        Invoke(nameof(InvokeClickHandler), 0.01f);
        HideDownState();
    }

    /// <summary>The pointer left the button: the press in progress can no longer become a click.</summary>
    public override void OnTouchExit()
    {
        isMouseDown = false;
        mPressAccepted = false;
        HideDownState();
    }

    public void InvokeClickHandler()
    {
        isMouseDown = false;
        Util.isTouchDetected = true;
        mIsClicked = IsValidClick();
        // A release judged no click (dragged off, held too long) reports nothing.
        if (mIsClicked && mContainerPlane is null)
        {
            mButtonHandler?.HandleButtonClick(this);
        }
        Invoke(nameof(HideDownState), 0.1f);
    }

    /// <summary>Hands the release to the plane that was given the press.</summary>
    protected void ReleaseToPlane()
    {
        if (_planeHasPress)
        {
            _planeHasPress = false;
            mContainerPlane?.MouseUpFromButton();
        }
    }

    public void ShowDownState() => downStateLayer?.SetActive(true);

    public void HideDownState() => downStateLayer?.SetActive(false);

    public void SetText(string text)
    {
        mLabel = text;
        WriteLabel();
    }

    /// <summary>Where the pointer's ray from the camera that shows the button meets the button's plane; zero when it misses.</summary>
    public Vector3 GetHitPoint()
    {
        var camera = CameraOf(SceneObject.Layer);
        if (camera is null)
        {
            return Vector3.Zero;
        }
        var ray = camera.ScreenPointToRay(GetScreenHitPoint());
        return mHitPlane.Raycast(ray, out var distance) ? ray.GetPoint(distance) : Vector3.Zero;
    }

    public Vector2 GetScreenHitPoint() => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    public void Enable(bool shouldEnable)
    {
        isEnabled = shouldEnable;
        SceneObject.FindChild("DisabledState")?.SetActive(!shouldEnable);
    }

    public bool IsEnabled() => isEnabled;

    /// <summary>Ends the press bookkeeping of a release; true when the press had been accepted.</summary>
    protected bool TakeAcceptedPress()
    {
        var accepted = mPressAccepted;
        mPressAccepted = false;
        return accepted;
    }

    private void WriteLabel()
    {
        if (SceneObject.FindChild("Text")?.GetComponent<TextMesh>() is { } text && !string.IsNullOrEmpty(mLabel))
        {
            text.Text = mLabel;
        }
    }

    // Interface objects are seen by their own camera: the deepest one under the pointer that shows their layer.
    private static Camera? CameraOf(int layer)
    {
        var cameras = Camera.AllCameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            if (cameras[i].SeesLayer(layer) && cameras[i].IsActiveAndEnabled)
            {
                return cameras[i];
            }
        }
        return Camera.Main;
    }
}
