/*
 * Drives the board screen's controller through start-up, pausing, the back key, tutorial pages,
 * the TV camera and a win. The constructor first builds the cameras and dialogs the controller
 * works with and subscribes to GameEventManager's static events, whose names land in _events in
 * the order they fire. Tests then create the controller, usually through Screen(), which also
 * takes it past start-up, and compare the events, the dialogs' visibility and the paused flag.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Timing;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.Tutorial;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Tutorial;

public sealed class GameScreenControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 1f / 50f };
    private readonly List<string> _events = [];
    private readonly Camera _main;
    private readonly OptionsDialogController _options;
    private readonly TutorialDialogsController _tutorial;
    private readonly EndLevelDialogController _end;

    public GameScreenControllerTests()
    {
        // The size of 10 is the base for the TV test, which expects 10.6 on a TV and an unchanged
        // 10 elsewhere.
        _main = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag }.AddComponent(new Camera { Orthographic = true, OrthographicSize = 10f });
        new SceneObject("GUICamera").AddComponent<Camera>();
        _options = new SceneObject("OptionsDialog").AddComponent<OptionsDialogController>();
        var tutorial = new SceneObject("TutorialDialog");
        // The children are attached before the dialog component is added. "Matching" is the page
        // that the tests later ask for by name.
        foreach (var name in (string[])["DialogBackground", "CloseButton", "Matching"])
        {
            new SceneObject(name).SetParent(tutorial);
        }
        _tutorial = tutorial.AddComponent<TutorialDialogsController>();
        _end = new SceneObject("EndLevelDialog").AddComponent<EndLevelDialogController>();
        GameEventManager.GameStart += () => _events.Add("start");
        GameEventManager.GameInitialize += () => _events.Add("initialize");
        GameEventManager.GamePause += () => _events.Add("pause");
        GameEventManager.GameUnpause += () => _events.Add("unpause");
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// After the two steps "start" and "initialize" are already in _events, so a test that compares
    /// events has to clear the list first.
    /// </summary>
    private GameScreenController Screen()
    {
        var screen = new SceneObject("ScreenController").AddComponent<GameScreenController>();
        _host.Step(2);
        return screen;
    }

    [Fact]
    public void The_start_up_barrier_opens_on_the_first_frame_and_play_starts_before_the_initialise_event()
    {
        var screen = new SceneObject("ScreenController").AddComponent<GameScreenController>();
        // Until the first frame the controller's own object is what holds the barrier shut, and no
        // event may have fired.
        Assert.Equal([screen.SceneObject], GameEventManager.monoStartedEventObjectsToWaitFor);
        Assert.Empty(_events);

        _host.Step();

        Assert.Equal(["start", "initialize"], _events);
        Assert.Equal(GameEventManager.GameStatePlaying, GameEventManager.state);
        Assert.Empty(GameEventManager.monoStartedEventObjectsToWaitFor!);
        Assert.False(screen.isPaused);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Menu)]
    [InlineData(KeyCode.JoystickButton1)]
    [InlineData(KeyCode.Home)]
    public void A_back_or_menu_key_toggles_the_options_dialog_and_only_its_closing_resumes_play(KeyCode key)
    {
        Screen();
        // Drops the start-up events so that just those caused by the keys remain.
        _events.Clear();

        _host.PressKey(key);
        Assert.True(_options.IsVisible());
        _host.PressKey(key);
        Assert.False(_options.IsVisible());

        // Two presses leave one entry: opening the dialog adds no event, closing it adds the
        // resume.
        Assert.Equal(["unpause"], _events);
    }

    [Theory]
    // what is up when the key comes → what is up after it
    [InlineData("tutorial", "")]
    [InlineData("tutorial+options", "options")]
    [InlineData("won", "")]
    [InlineData("end dialog", "end dialog")]
    [InlineData("", "options")]
    public void The_back_key_closes_the_tutorial_dialog_first_and_opens_no_options_after_a_win(string before, string after)
    {
        var screen = Screen();
        // A row such as "tutorial+options" matches both conditions. Then one key press takes down
        // the tutorial alone and leaves the options up.
        if (before.Contains("options", StringComparison.Ordinal))
        {
            _options.Show(true);
        }
        if (before.Contains("tutorial", StringComparison.Ordinal))
        {
            screen.ShowTutorial("Matching");
        }
        if (before == "won")
        {
            // The state is set directly and the win event is not fired, so the end dialog stays
            // down and the row tests the state alone.
            GameEventManager.state = GameEventManager.GameStateGameOverWin;
        }
        if (before == "end dialog")
        {
            _end.Show(true, false);
        }

        screen.OnBackOrMenuKey();

        // The names are joined in a fixed order, so an empty string means that no dialog is up.
        var up = string.Join("+", new[] { ("tutorial", _tutorial.IsVisible()), ("options", _options.IsVisible()), ("end dialog", _end.IsVisible()) }
            .Where(p => p.Item2).Select(p => p.Item1));
        Assert.Equal(after, up);
    }

    [Fact]
    public void A_pause_while_paused_changes_nothing_and_every_resume_restores_the_time_scale()
    {
        var screen = Screen();
        // A value other than 1 shows both rules: pausing, even twice, leaves the 0.5 alone, while
        // resuming sets 1 and does not bring the 0.5 back.
        Time.TimeScale = 0.5f;

        GameEventManager.TriggerGamePause();
        GameEventManager.TriggerGamePause();
        Assert.True(screen.isPaused);
        Assert.Equal(0.5f, Time.TimeScale);

        GameEventManager.TriggerGameUnpause();
        Assert.False(screen.isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_one_time_page_shows_once_and_is_remembered_while_a_plain_page_always_shows()
    {
        var screen = Screen();

        screen.ShowOneTimeOnlyTutorial("Matching");
        Assert.True(_tutorial.IsVisible());
        Assert.True(screen.isPaused);
        // The mark is kept per page, under the prefix followed by the page's name.
        Assert.Equal(1, LevelManager.GetInt(GameScreenController.TutorialSeenKeyPrefix + "Matching", 0));
        // Closed by hand, so that the next check shows whether the second call opened it again.
        _tutorial.Hide();

        screen.ShowOneTimeOnlyTutorial("Matching");
        Assert.False(_tutorial.IsVisible());

        // The plain call ignores the mark stored above.
        screen.ShowTutorial("Matching");
        Assert.True(_tutorial.IsVisible());
    }

    [Theory]
    [InlineData("AFTB box", 10.6f)]
    [InlineData("Phone", 10f)]
    public void On_a_tv_the_main_camera_looks_out_a_fixed_step_however_often_the_screen_is_laid_out(string device, float size)
    {
        // The device model has to be set before the controller is created, because it is laid out
        // while starting.
        PlatformInfo.For(_host.Engine).DeviceModel = device;
        var screen = Screen();

        // Two more layouts on top of start-up must not add up: the result is 10 + 0.6 once, not
        // 11.2 or more.
        screen.AdjustPositions();
        screen.AdjustPositions();

        Assert.Equal(size, _main.OrthographicSize, 3);
    }

    [Fact]
    public void The_win_shows_the_end_of_board_dialog_and_resumes_play()
    {
        var screen = Screen();
        // Paused beforehand, so that the cleared flag at the end can only come from the win.
        GameEventManager.TriggerGamePause();

        GameEventManager.TriggerGameOverWin();

        Assert.True(_end.IsVisible());
        Assert.False(screen.isPaused);
    }
}
