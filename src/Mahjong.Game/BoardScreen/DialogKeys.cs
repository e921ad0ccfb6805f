using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// A dialog button the keys can focus: its "Highlighter" shows only while its dialog's keys are in use, and a key
/// press on it presses its widget as a click would. The pointer keeps to the widget itself.
/// </summary>
public sealed class DialogKeyButton : GenericButton
{
    public DialogKeys? keys;

    public override void OnFirstFrame()
    {
    }

    public override void OnTouchDown()
    {
    }

    public override void OnTouchUp()
    {
    }

    public override void Highlight()
    {
        if (keys is null || keys.isFocusShown)
        {
            base.Highlight();
        }
    }

    public Button? Widget => GetComponent<Button>();

    /// <summary>Shown and pressable now.</summary>
    public bool IsUsable => SceneObject.ActiveInHierarchy && (Widget is not { } widget || widget.IsInteractable());

    /// <summary>A slider under the focus takes Left and Right as steps of its value; Up and Down still move the focus.</summary>
    public override bool HandleTabbingLeft() => GetComponent<ScreenSliderBar>() is { } slider && SceneObject.ActiveInHierarchy ? slider.StepBy(-1) : base.HandleTabbingLeft();

    public override bool HandleTabbingRight() => GetComponent<ScreenSliderBar>() is { } slider && SceneObject.ActiveInHierarchy ? slider.StepBy(1) : base.HandleTabbingRight();

    /// <summary>The choice (a tile set, a background) this button stands for when it has no widget.</summary>
    public SelectableButton? Choice => GetComponent<SelectableButton>();

    public override void HandleKeyDownFromNonTouch()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (Widget is { } widget)
        {
            if (widget.IsInteractable())
            {
                widget.Press();
            }
        }
        else
        {
            // A choice is chosen at its press, as the pointer chooses it.
            Choice?.OnTouchDown();
        }
    }
}

/// <summary>
/// The keys of one board dialog: the toolkit's navigator over the dialog's buttons, listed first-focused first.
/// It reacts only while its dialog is the uppermost one shown, and its focus mark shows only once a key is used
/// (at once for a player who was already playing by keys) and hides at the next press of a pointer or finger.
/// The first key on a hidden mark only shows it.
/// </summary>
public sealed class DialogKeys : ButtonController
{
    public bool isFocusShown;

    /// <summary>The frame of the last key this dialog took; the board leaves that key alone.</summary>
    public int keyFrame = -1;

    /// <summary>The button the back key (Escape, the pad's second button) presses; none leaves back to the screen.</summary>
    public DialogKeyButton? backButton;

    private bool _wasUppermost;
    private bool _wasCovered;
    private int _ownChildren = int.MaxValue;
    private DialogKeys[] _dialogs = [];

    public override void OnCreated()
    {
        base.OnCreated();
        foreach (var button in listOfButtons)
        {
            if (button is DialogKeyButton key)
            {
                key.keys = this;
            }
        }
    }

    public override void OnFirstFrame()
    {
        // The dialogs of the screen, in drawing order: a later one is drawn over an earlier one.
        _dialogs = [.. SceneObject.FindObjectsOfType<DialogKeys>(includeInactive: true).OrderBy(d => d.Transform.GetSiblingIndex())];
        activeButton = FirstUsable();
        _ownChildren = SceneObject.Children.Count;
    }

    public override void OnEveryFrame()
    {
        var uppermost = IsUppermost();
        // Back from a panel opened inside it, the dialog keeps its focus on the button that opened the panel.
        if (uppermost && !_wasUppermost && !_wasCovered)
        {
            Open();
        }
        _wasUppermost = uppermost;
        _wasCovered = IsShown(this) && IsCovered();
        if (uppermost)
        {
            Steer();
        }
        Mark(uppermost && isFocusShown ? activeButton : null);
    }

    private void Steer()
    {
        if (Input.GetMouseButtonDown(0) || Input.TouchCount > 0)
        {
            isFocusShown = false;
            return;
        }
        foreach (var button in listOfButtons)
        {
            // The navigator's neighbour search steps over a button that cannot be pressed.
            button.isEnabled = button is not DialogKeyButton key || key.IsUsable;
            // This dialog is the uppermost: the navigator's own gate is to let it through under a slid-in one.
            button.mButtonHandler = GenericDialogController.currentlyVisibleDialog;
        }
        if (activeButton is not DialogKeyButton { IsUsable: true })
        {
            activeButton = FirstUsable();
        }
        if (backButton is { IsUsable: true } && (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1)))
        {
            keyFrame = Time.FrameCount;
            backButton.HandleKeyDownFromNonTouch();
            return;
        }
        var keyDown = AnyKey();
        if (keyDown)
        {
            keyFrame = Time.FrameCount;
        }
        if (!isFocusShown)
        {
            if (keyDown)
            {
                ShowFocus();
                // The arrow that showed the mark, still held in the next frames, does not move it on.
                previousXAxisValue = Input.GetAxis("Horizontal");
                previousYAxisValue = Input.GetAxis("Vertical");
                lastJoystickMoveTime = Time.TimeSinceSceneLoad;
            }
            return;
        }
        base.OnEveryFrame();
    }

    // Exactly the focused button carries its mark.
    private void Mark(GenericButton? focused)
    {
        foreach (var button in listOfButtons)
        {
            if (button != focused && button.highlighter is { ActiveSelf: true })
            {
                button.Unhighlight();
            }
        }
        if (focused is DialogKeyButton { IsUsable: true } && focused.highlighter is { ActiveSelf: false })
        {
            focused.Highlight();
        }
    }

    /// <summary>True when a dialog of <paramref name="dialogs"/> took this frame's key.</summary>
    public static bool AnyTookKey(IReadOnlyList<DialogKeys> dialogs)
    {
        ArgumentNullException.ThrowIfNull(dialogs);
        foreach (var dialog in dialogs)
        {
            if (IsAlive(dialog) && dialog.keyFrame == Time.FrameCount)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Shown and drawn over every other shown dialog of the screen, and under no message nor the please-wait cover.</summary>
    public bool IsUppermost()
    {
        if (!IsShown(this) || IsCovered() || GetComponentInParent<OptionsBoardController>(includeInactive: true) is { } options && options.IsPleaseWaitDialogShown())
        {
            return false;
        }
        var parent = SceneObject.Parent;
        var index = Transform.GetSiblingIndex();
        foreach (var other in _dialogs)
        {
            if (other != this && IsAlive(other) && IsShown(other) && other.SceneObject.Parent == parent && other.Transform.GetSiblingIndex() > index)
            {
                return false;
            }
        }
        if (parent is not null)
        {
            for (var i = index + 1; i < parent.Children.Count; i++)
            {
                if (parent.Children[i] is { ActiveSelf: true } later && later.GetComponent<MessageDialogController>() is not null)
                {
                    return false;
                }
            }
        }
        return true;
    }

    // A panel put into the dialog after it was built (a chooser opened from it) covers its buttons while shown.
    private bool IsCovered()
    {
        var children = SceneObject.Children;
        for (var i = _ownChildren; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsShown(DialogKeys dialog) =>
        dialog.SceneObject.ActiveInHierarchy && (dialog.GetComponent<SectionController>() is not { } section || section.IsVisible());

    // Each opening starts on the chosen choice, else the first usable button, marked at once for a player of keys.
    private void Open()
    {
        activeButton = listOfButtons.FirstOrDefault(b => b is DialogKeyButton { IsUsable: true, Choice.selectedStateLayer.ActiveSelf: true }) ?? FirstUsable();
        isFocusShown = SceneObject.FindObjectOfType<BoardKeyFocus>() is { isShown: true };
    }

    private void ShowFocus()
    {
        isFocusShown = true;
        // Back on the board, the tile focus shows at once too.
        if (SceneObject.FindObjectOfType<BoardKeyFocus>() is { } focus)
        {
            focus.isShown = true;
        }
    }

    private GenericButton? FirstUsable() => listOfButtons.FirstOrDefault(b => b is DialogKeyButton { IsUsable: true });

    private static bool AnyKey() =>
        Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow)
        || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0)
        || MathF.Abs(Input.GetAxis("Horizontal")) > 0.75f || MathF.Abs(Input.GetAxis("Vertical")) > 0.75f;

    /// <summary>
    /// Wires the buttons' neighbours by rows, first row on top: Left and Right within a row, Up and Down to the rows
    /// above and below, nearest first, so that a hidden button is stepped over.
    /// </summary>
    public static void Grid(params GenericButton[][] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        // Plain loops: LINQ over tuples here is compiled at the first board's scene load, which waits for it.
        for (var r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            for (var c = 0; c < row.Length; c++)
            {
                var button = row[c];
                var left = new GenericButton[c];
                for (var i = 0; i < c; i++)
                {
                    left[i] = row[c - 1 - i];
                }
                button.tabbingLeft = left;
                button.tabbingRight = row[(c + 1)..];
                button.tabbingUp = Nearest(rows, r - 1, -1, -1, c);
                button.tabbingDown = Nearest(rows, r + 1, rows.Length, 1, c);
            }
        }
    }

    // The buttons of rows from..to (exclusive, by step), each row's by their distance from column c, nearest first
    // and, at equal distance, the one further left first.
    private static GenericButton[] Nearest(GenericButton[][] rows, int from, int to, int step, int c)
    {
        var count = 0;
        for (var r = from; r != to; r += step)
        {
            count += rows[r].Length;
        }
        var result = new GenericButton[count];
        Span<int> distance = count <= 64 ? stackalloc int[count] : new int[count];
        var at = 0;
        for (var r = from; r != to; r += step)
        {
            var row = rows[r];
            var start = at;
            for (var i = 0; i < row.Length; i++)
            {
                // A stable insertion by distance, as an ordering by it would give.
                var d = Math.Abs(i - c);
                var j = at++;
                while (j > start && distance[j - 1] > d)
                {
                    result[j] = result[j - 1];
                    distance[j] = distance[j - 1];
                    j--;
                }
                result[j] = row[i];
                distance[j] = d;
            }
        }
        return result;
    }
}
