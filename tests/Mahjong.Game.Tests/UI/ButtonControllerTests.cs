/*
 * Checks how ButtonController moves the focus between buttons by stick and arrow keys and presses
 * the focused one with Return. The constructor builds a two by two grid through Section, links the
 * neighbours and steps a frame so that A starts focused; tests then feed input, step frames and
 * read Focused, Highlighted and the recorded clicks. Focus and highlight are checked apart because
 * they can differ: a button may keep the focus with its highlighter off. Some tests also set the
 * static touch and dialog flags, which decide whether a navigator listens at all.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class ButtonControllerTests : IDisposable
{
    /// <summary>Counts the clicks each button reports.</summary>
    private sealed class ClickCounter : IButtonHandler
    {
        public readonly List<string> clicks = [];

        public override void HandleButtonClick(GenericButton button) => clicks.Add(button.Name);
    }

    private readonly HeadlessHost _host = new() { FrameDelta = 1f / 60f };
    private readonly ClickCounter _handler;
    private readonly ButtonController _navigator;
    private readonly GenericButton[] _grid;

    // Four buttons in a square, A B over C D; right and down neighbours as laid out, left and up back.
    public ButtonControllerTests()
    {
        _handler = new SceneObject("Screen").AddComponent<ClickCounter>();
        (_navigator, _grid) = Section(_handler, "A", "B", "C", "D");
        var (a, b, c, d) = (_grid[0], _grid[1], _grid[2], _grid[3]);
        a.tabbingRight = [b];
        a.tabbingDown = [c];
        b.tabbingLeft = [a];
        b.tabbingDown = [d];
        c.tabbingUp = [a];
        c.tabbingRight = [d];
        d.tabbingUp = [b];
        d.tabbingLeft = [c];
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Builds one navigator over a row of named buttons that report to the handler. The section is
    /// not parented to the handler, so mButtonHandler is the only link between them.
    /// </summary>
    private static (ButtonController, GenericButton[]) Section(IButtonHandler handler, params string[] names)
    {
        var section = new SceneObject(handler.Name + "Buttons");
        // ToArray matters here: without it the query would run again on each enumeration and build
        // new buttons each time.
        var buttons = names.Select(name =>
        {
            var button = new SceneObject(name);
            button.SetParent(section);
            new SceneObject("Highlighter").SetParent(button);
            var generic = button.AddComponent<GenericButton>();
            generic.mButtonHandler = handler;
            return generic;
        }).ToArray();
        // The navigator is added after its buttons are in the section, so they are there to be
        // found when it starts.
        return (section.AddComponent<ButtonController>(), buttons);
    }

    private string Focused => _navigator.activeButton!.Name;

    private string[] Highlighted(GenericButton[] buttons) =>
        [.. buttons.Where(b => b.highlighter!.ActiveSelf).Select(b => b.Name)];

    /// <summary>
    /// Feeds both axes and runs the frames. Positive v is up, and a call with 0, 0 lets the stick
    /// go.
    /// </summary>
    private void Stick(float h, float v, int frames = 1)
    {
        _host.Engine.Input.FeedAxis("Horizontal", h);
        _host.Engine.Input.FeedAxis("Vertical", v);
        _host.Step(frames);
    }

    [Fact]
    public void The_first_button_starts_focused_and_Return_presses_it()
    {
        Assert.Equal(["A"], Highlighted(_grid));
        _host.Engine.Input.FeedKeyDown(KeyCode.Return);
        _host.Step();
        Assert.Equal(["A"], _handler.clicks);
    }

    /// <summary>
    /// Ten held frames are a sixth of a second, less than the repeat time, so the focus stays on B
    /// before it moves on to C. One frame at rest ends the wait, and the next push moves at once.
    /// </summary>
    [Fact]
    public void A_held_stick_moves_once_then_again_after_the_repeat_time_and_two_taps_move_twice()
    {
        // Links B on to C, since a repeat to the right would otherwise have nowhere to go from B.
        _grid[1].tabbingRight = [_grid[2]];
        Stick(1f, 0f);
        Assert.Equal("B", Focused);
        Stick(1f, 0f, frames: 10);
        Assert.Equal("B", Focused);
        _host.WaitUntil("the repeat moves on", () => Focused == "C", 3);

        Stick(0f, 0f);
        Stick(1f, 0f);
        Assert.Equal("D", Focused);

        Stick(0f, 0f);
        // Up from D leads to B, and the rest frame after it must not move the focus again.
        Stick(0f, 1f);
        Stick(0f, 0f);
        Assert.Equal("B", Focused);
        Stick(-1f, 0f);
        Assert.Equal("A", Focused);
        Assert.Equal(["A"], Highlighted(_grid));
    }

    /// <summary>
    /// RightArrow again: the first frame still shows B and the second reaches C. For DownArrow,
    /// frames - 1 is 0, so no frame runs before the first check and the next one reaches D.
    /// </summary>
    [Theory]
    // The same key again waits a frame, so that its release shows; another key is pressed at once.
    [InlineData(KeyCode.RightArrow, "C", 2)]
    [InlineData(KeyCode.DownArrow, "D", 1)]
    public void A_key_let_go_and_pressed_again_between_two_frames_moves_again(KeyCode key, string focused, int frames)
    {
        _grid[1].tabbingRight = [_grid[2]];
        var input = _host.Engine.Input;
        input.FeedKeyDown(KeyCode.RightArrow);
        _host.Step();
        Assert.Equal("B", Focused);

        input.FeedKeyUp(KeyCode.RightArrow);
        input.FeedKeyDown(key);
        _host.Step(frames - 1);
        Assert.Equal("B", Focused);
        _host.Step();
        Assert.Equal(focused, Focused);

        // Held on, it waits out the repeat time as a held stick does.
        _host.Step(5);
        Assert.Equal(focused, Focused);
    }

    /// <summary>
    /// The move to B starts the guard and Return comes one frame later, within it. The press is
    /// dropped, not kept for later.
    /// </summary>
    [Fact]
    public void Return_during_the_repeat_guard_of_a_held_stick_is_not_handled()
    {
        Stick(1f, 0f);
        _host.Engine.Input.FeedKeyDown(KeyCode.Return);
        _host.Step();
        Assert.Empty(_handler.clicks);
        Assert.Equal("B", Focused);
    }

    /// <summary>
    /// From A, right leads to B and down to C. A tie goes to the vertical axis: 0.8, -0.8 moves
    /// down, while 0.8, 0.8 means up, where A has no neighbour, so the focus stays. A push of 0.7
    /// is too weak to move.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.8f, "B")]
    [InlineData(0.8f, -0.9f, "C")]
    [InlineData(0.8f, -0.8f, "C")]
    [InlineData(0.8f, 0.8f, "A")]
    [InlineData(0.7f, 0f, "A")]
    public void The_dominant_axis_decides_the_direction(float h, float v, string focused)
    {
        Stick(h, v);
        Assert.Equal(focused, Focused);
    }

    [Fact]
    public void After_a_touch_click_the_arrows_do_nothing_until_the_flag_clears_which_drops_every_highlight()
    {
        Util.isTouchDetected = true;
        _host.Engine.Input.FeedKeyDown(KeyCode.RightArrow);
        _host.Step();
        // The key is let go so that the later RightArrow counts as a new press.
        _host.Engine.Input.FeedKeyUp(KeyCode.RightArrow);
        _host.Step();
        Assert.Equal("A", Focused);

        // Clearing the flag removes the highlight but not the focus, so the next arrow still
        // starts from A and lands on B.
        Util.isTouchDetected = false;
        _host.Step();
        Assert.Empty(Highlighted(_grid));
        _host.Engine.Input.FeedKeyDown(KeyCode.RightArrow);
        _host.Step();
        Assert.Equal(["B"], Highlighted(_grid));
    }

    /// <summary>
    /// Both navigators get the same key. The one whose handler is the visible dialog moves to No,
    /// while the screen's own stays on A.
    /// </summary>
    [Fact]
    public void Only_the_visible_dialogs_navigator_reacts()
    {
        var dialog = new SceneObject("Dialog").AddComponent<GenericDialogController>();
        var (_, dialogButtons) = Section(dialog, "Yes", "No");
        dialogButtons[0].tabbingRight = [dialogButtons[1]];
        // Lets the dialog's navigator start with Yes focused before the dialog is marked visible.
        _host.Step();
        GenericDialogController.isDialogVisible = true;
        GenericDialogController.currentlyVisibleDialog = dialog;

        _host.Engine.Input.FeedKeyDown(KeyCode.RightArrow);
        _host.Step();

        Assert.Equal("A", Focused);
        Assert.Equal(["No"], Highlighted(dialogButtons));
    }

    /// <summary>
    /// B is disabled and C is inactive, so neither can take the focus. It stays on A, yet the
    /// attempt has already switched A's highlighter off.
    /// </summary>
    [Fact]
    public void A_neighbour_list_of_disabled_or_hidden_buttons_leaves_the_focus_unhighlighted()
    {
        _grid[1].Enable(false);
        _grid[2].SceneObject.SetActive(false);
        _grid[0].tabbingRight = [_grid[1], _grid[2]];
        _host.Engine.Input.FeedKeyDown(KeyCode.RightArrow);
        _host.Step();
        Assert.Equal("A", Focused);
        Assert.Empty(Highlighted(_grid));
    }

    /// <summary>
    /// Return ends the editing, which is why the field is no longer focused at the end, but the
    /// same key press must not also click A.
    /// </summary>
    [Fact]
    public void Keys_that_edit_a_text_field_move_and_press_nothing()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Mahjong.Engine.UI.Canvas>();
        var field = new SceneObject("Field");
        field.SetParent(canvas);
        var input = field.AddComponent<Mahjong.Engine.UI.InputField>();
        _host.Step();
        // Activated after a frame, once the canvas and field have started.
        input.ActivateInputField();

        _host.Engine.Input.FeedKeyDown(KeyCode.RightArrow);
        _host.Step();
        _host.Engine.Input.FeedKeyDown(KeyCode.Return);
        _host.Step();

        Assert.False(input.IsFocused);
        Assert.Equal("A", Focused);
        Assert.Empty(_handler.clicks);
    }
}
