/*
 * Keeps a list of buttons with one activeButton and turns polled input into calls on them.
 * OnFirstFrame fills the list from the object's direct children and AddButtons appends those of
 * another container. OnEveryFrame runs the input path in order: touch, dialog and text checks,
 * axis filtering, MoveFocus, then the confirm key. MoveFocus offers the move to the focused button
 * first and falls back on its neighbour lists through FindActive. Util.isTouchDetected is read
 * here but not written; the component's own isTouchDetected remembers it so that the highlights
 * can be cleared once it drops.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// Keyboard, remote and game-pad focus for a section's buttons: marks one as focused by its highlight,
/// moves the focus with the arrows or a stick along each button's neighbour lists, and presses it with
/// Return, keypad Enter or the pad's confirm button. A touch click switches it off until an arrow or
/// the stick is used again; while a slide-in dialog is shown only that dialog's navigator reacts.
/// </summary>
public class ButtonController : Component
{
    private const float RepeatSeconds = 0.2f;
    private const float StickThreshold = 0.75f;

    /// <summary>
    /// Filled in child order without a duplicate check, so adding the same container twice lists
    /// its buttons twice.
    /// </summary>
    public List<GenericButton> listOfButtons = [];
    public GenericButton? activeButton;
    public float previousXAxisValue;
    public float previousYAxisValue;
    public bool isControllerAvailable;
    public bool isTouchDetected;
    public float lastJoystickMoveTime;
    public TextMesh? hTextMesh;
    public TextMesh? vTextMesh;

    public override void OnCreated() => isControllerAvailable = true;

    public override void OnFirstFrame()
    {
        AppendButtonsOf(SceneObject);
        if (activeButton is null && listOfButtons.Count > 0)
        {
            SetActiveButton(listOfButtons[0]);
        }
    }

    public virtual void HandleButtonClick(GenericButton button) =>
        Log.Debug("ButtonController HandleButtonClick " + button.Name, this);

    public override void OnAppQuitting() => Log.Debug("ButtonController::OnAppQuitting", this);

    public void SetActiveButton(GenericButton? newActiveButton)
    {
        // While either touch flag is set the call changes nothing, so after OnFirstFrame
        // activeButton can still be null.
        if (isTouchDetected || Util.isTouchDetected)
        {
            return;
        }
        UnhighlightAll();
        // Without a controller the old highlights are still removed, but activeButton keeps its
        // former value.
        if (!isControllerAvailable)
        {
            return;
        }
        activeButton = newActiveButton;
        activeButton?.Highlight();
    }

    public void AddButtons(SceneObject container)
    {
        AppendButtonsOf(container);
        if (activeButton is null && listOfButtons.Count > 0)
        {
            // Assigned directly, so unlike SetActiveButton this gives the focus without a
            // highlight and whatever the touch flags say.
            activeButton = listOfButtons[0];
        }
    }

    public void UnhighlightAll()
    {
        foreach (var button in listOfButtons)
        {
            if (IsAlive(button) && button.SceneObject.ActiveInHierarchy && button.isEnabled)
            {
                button.Unhighlight();
            }
        }
    }

    public GenericButton? FindActive(GenericButton?[] genericButtonsList, bool shouldSetAsActive)
    {
        foreach (var button in genericButtonsList)
        {
            // List order is the preference: the first button that is alive, active in the
            // hierarchy and enabled wins. When none qualifies, null is returned and activeButton
            // stays as it was.
            if (IsAlive(button) && button!.SceneObject.ActiveInHierarchy && button.isEnabled)
            {
                if (shouldSetAsActive)
                {
                    activeButton = button;
                    button.Highlight();
                }
                return button;
            }
        }
        return null;
    }

    public override void OnEveryFrame()
    {
        if (Util.isTouchDetected)
        {
            isTouchDetected = true;
            return;
        }
        // Runs once, on the first frame after the shared touch flag drops; the frame then goes on
        // to read the keys.
        if (isTouchDetected)
        {
            UnhighlightAll();
        }
        isTouchDetected = false;
        if (!isControllerAvailable || !BelongsToVisibleDialog() || (Engine is { } engine && UiInputSystem.For(engine).KeysWentToText))
        {
            return;
        }

        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        var now = Time.TimeSinceSceneLoad;
        var dt = now - lastJoystickMoveTime;
        if (hTextMesh is not null)
        {
            hTextMesh.Text = "H=" + h + " V=" + v + " DT=" + dt;
        }
        // An arrow that went down this frame is a new press, not a hold, even when its release fell between the
        // same two frames and the axis never read 0.
        var arrowDown = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)
            || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow);
        // Limits a held stick to one move per 0.2 s. After a move at 1.0 s with h = 0.9, frames
        // before 1.2 s return here, and they leave the previous axis values untouched.
        if (!arrowDown && dt < RepeatSeconds && (SameNonZeroSign(h, previousXAxisValue) || SameNonZeroSign(v, previousYAxisValue)))
        {
            return;
        }
        // The weaker axis is dropped so that a diagonal push gives one direction: h = 0.8 and v =
        // 0.9 leave h = 0 and count as up. Equal strengths keep both values.
        if (MathF.Abs(h) > MathF.Abs(v))
        {
            v = 0f;
        }
        else if (MathF.Abs(h) < MathF.Abs(v))
        {
            h = 0f;
        }
        previousXAxisValue = h;
        previousYAxisValue = v;

        var up = Input.GetKeyDown(KeyCode.UpArrow);
        var down = Input.GetKeyDown(KeyCode.DownArrow);
        // Left and up share this branch; vertical decides which handler is asked and which
        // neighbour list is tried first, with the other direction's list as second choice.
        if (Input.GetKeyDown(KeyCode.LeftArrow) || up || h < -StickThreshold || v > StickThreshold)
        {
            lastJoystickMoveTime = now;
            Log.Debug("ButtonController  Left arrow", this);
            var vertical = v > 0f || up;
            MoveFocus(
                b => vertical ? b.HandleTabbingUp() : b.HandleTabbingLeft(),
                b => vertical ? [b.tabbingUp, b.tabbingLeft] : [b.tabbingLeft, b.tabbingUp]);
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow) || down || h > StickThreshold || v < -StickThreshold)
        {
            lastJoystickMoveTime = now;
            Log.Debug("ButtonController Right arrow", this);
            var vertical = v < 0f || down;
            MoveFocus(
                b => vertical ? b.HandleTabbingDown() : b.HandleTabbingRight(),
                b => vertical ? [b.tabbingDown, b.tabbingRight] : [b.tabbingRight, b.tabbingDown]);
        }

        var confirm = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0);
        if (!confirm || Util.isTouchDetected)
        {
            return;
        }
        Log.Debug("ButtonController button click", this);
        if (activeButton is not null)
        {
            // Checked again because MoveFocus may have changed activeButton earlier in this same
            // frame.
            if (!BelongsToVisibleDialog())
            {
                return;
            }
            activeButton.HandleKeyDownFromNonTouch();
        }
        else
        {
            Log.Debug("ButtonController click detected but there's no active button", this);
        }
        // A confirm also restarts the 0.2 s wait, so a stick still held does not move the focus
        // straight after the press.
        lastJoystickMoveTime = now;
    }

    private void MoveFocus(Func<GenericButton, bool> askHandler, Func<GenericButton, GenericButton[][]> neighbours)
    {
        if (activeButton is not null)
        {
            activeButton.Unhighlight();
            // A true answer means the button dealt with the move itself, so its neighbour lists
            // are skipped.
            if (!askHandler(activeButton))
            {
                foreach (var list in neighbours(activeButton))
                {
                    if (FindActive(list, true) is not null)
                    {
                        break;
                    }
                }
            }
        }
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.joystickNavSound);
        Log.Debug("Active button is now " + activeButton?.Name, this);
    }

    /// <summary>
    /// With a dialog visible, the focused button's handler must be that dialog; no focus or no
    /// dialog lets input through.
    /// </summary>
    private bool BelongsToVisibleDialog() =>
        activeButton is null
        || !GenericDialogController.isDialogVisible
        || activeButton.mButtonHandler == GenericDialogController.currentlyVisibleDialog;

    private void AppendButtonsOf(SceneObject container)
    {
        foreach (var child in container.Children)
        {
            if (child.GetComponent<GenericButton>() is { } button)
            {
                listOfButtons.Add(button);
            }
        }
    }

    /// <summary>
    /// A previous value of 0 has sign 0, so a push after the stick has rested passes without
    /// waiting.
    /// </summary>
    private static bool SameNonZeroSign(float value, float previous) => value != 0f && MathF.Sign(value) == MathF.Sign(previous);
}
