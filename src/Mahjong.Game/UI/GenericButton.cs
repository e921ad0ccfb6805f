using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// The base button: tracks a press, judges whether its release is a click, shows a focus highlight and a
/// pressed layer, reports to its handler, and hands press, drag and release to the plane it sits on.
/// </summary>
public class GenericButton : Component
{
    public IButtonHandler? mButtonHandler;
    public string mLabel = "";
    public Vector3 mClickWorldPosition;
    public Vector2 mClickScreenPosition;
    public Plane mHitPlane;
    public bool mIsClicked;
    public PassThroughPlane? mContainerPlane;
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

    public override void OnFirstFrame()
    {
        mHitPlane = PlaneMath.Through(Vector3.UnitZ, Transform.Position);
        if (SceneObject.FindChild("Text")?.GetComponent<Text>() is { } text)
        {
            text.Value = mLabel;
        }
        if (mButtonHandler is null && SceneObject.Find("ScreenController") is { } screen)
        {
            mButtonHandler = screen.GetComponent<IButtonHandler>();
        }
    }

    public override void OnCreated()
    {
        highlighter = SceneObject.FindChild("Highlighter");
        downStateLayer = SceneObject.FindChild("DownState");
        highlighter?.SetActive(false);
        downStateLayer?.SetActive(false);
    }

    public virtual void Highlight() => highlighter?.SetActive(true);

    public virtual void Unhighlight() => highlighter?.SetActive(false);

    public override void OnTouchDown()
    {
        if (isMouseDown || UIEvents.visibleDialogCount > 0)
        {
            return;
        }
        mIsClicked = false;
        isMouseDown = true;
        mClickWorldPosition = GetHitPoint();
        mClickScreenPosition = GetScreenHitPoint();
        mDragMaxDistance = 0f;
        mMouseDownTime = Time.GameTime;
        if (mContainerPlane is not null)
        {
            mContainerPlane.MouseDownFromButton();
        }
        else
        {
            ShowDownState();
        }
    }

    public override void OnTouchDrag()
    {
        mDragMaxDistance = MathF.Max(mDragMaxDistance, Vector3.Distance(GetHitPoint(), mClickWorldPosition));
        mContainerPlane?.MouseDragFromButton();
    }

    public virtual bool IsValidClick()
    {
        var t = Time.GameTime - mMouseDownTime;
        if (Vector3.Distance(GetHitPoint(), mClickWorldPosition) < 0.5f && t < 0.5f && mDragMaxDistance < 50f)
        {
            return true;
        }
        return Vector2.Distance(GetScreenHitPoint(), mClickScreenPosition) < 20f && t < 3f;
    }

    public virtual void SetActive(bool bActive) => SceneObject.SetActive(bActive);

    public override void OnEveryFrame()
    {
    }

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
        if (Time.TimeScale == 0f)
        {
            InvokeClickHandler();
            return;
        }
        CancelInvoke(nameof(InvokeClickHandler));
        Invoke(nameof(InvokeClickHandler), 0.01f);
        mContainerPlane?.MouseUpFromButton();
        HideDownState();
    }

    public override void OnTouchExit()
    {
        isMouseDown = false;
        HideDownState();
    }

    public void ShowDownState() => downStateLayer?.SetActive(true);

    public void HideDownState() => downStateLayer?.SetActive(false);

    public void SetText(string text)
    {
        mLabel = text;
        if (SceneObject.FindChild("Text")?.GetComponent<Text>() is { } label)
        {
            label.Value = text;
        }
    }

    public Vector3 GetHitPoint()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return Vector3.Zero;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        return mHitPlane.Raycast(ray, out var distance) ? ray.GetPoint(distance) : Vector3.Zero;
    }

    public Vector2 GetScreenHitPoint() => Input.MousePosition;

    public void InvokeClickHandler()
    {
        isMouseDown = false;
        Util.isTouchDetected = true;
        mIsClicked = IsValidClick();
        if (mButtonHandler is not null && mContainerPlane is null)
        {
            mButtonHandler.HandleButtonClick(this);
        }
        Invoke(nameof(HideDownState), 0.1f);
    }

    public void Enable(bool shouldEnable)
    {
        isEnabled = shouldEnable;
        SceneObject.FindChild("DisabledState")?.SetActive(!shouldEnable);
    }

    public bool IsEnabled() => isEnabled;

}
