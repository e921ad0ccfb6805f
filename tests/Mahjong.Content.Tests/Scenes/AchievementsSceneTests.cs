/*
 * Drives the achievements screen through a headless host, using stored wins and feature uses as
 * its input and the rows, stored statuses and scroll position as its output. Some tests load the
 * shipped scene; others register a fixture scene with a short list of their own achievements.
 * Progress must be stored before the scene loads, since a visit works from what it finds. Visit
 * waits until the screen has finished its routines, while tests about the early frames load the
 * scene and step by hand.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Achievements;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The achievements screen headless: its list, the statuses a visit stores, the ways out and the scrolling.</summary>
public sealed class AchievementsSceneTests : IDisposable
{
    private const string FixtureScene = "AchievementsFixture";
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own host. At 0.05 a frame, 20
    /// steps make one unit of game time.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameDelta = 0.05f };

    /// <summary>
    /// The game's scenes have to be registered before a test can load one by name.
    /// </summary>
    public AchievementsSceneTests() => GameContent.Register(_host.Engine);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up afresh on each use, because loading a scene again brings a new controller; it is
    /// null once the title has replaced the screen.
    /// </summary>
    private static AchievementsScreenController? Screen => SceneObject.FindObjectOfType<AchievementsScreenController>();

    [Fact]
    public void The_screen_lists_the_76_stored_keys_in_their_order_each_titled_with_a_picture()
    {
        _host.LoadScene(AchievementsScene.Name);
        _host.Step();

        var rows = Screen!.list;
        // Compares in order, so moving a row fails as surely as losing one.
        Assert.Equal(SaveManager.KEY_ACHIEVEMENTS_ARRAY, rows.Select(r => r.achievement!.StatusKey));
        Assert.All(rows, r => Assert.True(r.titleText!.Value.Length > 0 && r.achievement!.icon is not null, r.achievement!.id));
        // Equal counts before and after Distinct mean that no two rows share a title.
        Assert.Equal(rows.Count, rows.Select(r => r.titleText!.Value).Distinct().Count());
        Assert.All(rows, r => Assert.True(r.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_win_stores_no_status_the_next_visit_stores_it_newly_earned_and_a_later_visit_earned()
    {
        // The board is played on the fixture's own host, so the visits below go through board.Host
        // and not _host.
        using var board = BoardFixture.Build(Layouts.Square, level: 7);
        // Clicking the pairs in the order they were dealt clears the board, and the copy keeps the
        // loop independent of changes to the list during play.
        foreach (var pair in board.Board.mPairsArray.ToList())
        {
            board.Board.handleTileClicked(pair.tile1!, true, true);
            board.Board.handleTileClicked(pair.tile2!, true, true);
        }
        board.Host.WaitUntil("the end-of-board dialog", board.Board.endLevelDialogController!.IsVisible, 200);
        Assert.Equal(1, LevelManager.GetNumberOfWins(7));
        // -1 is the fallback passed for an absent key, so getting it back means that no status was
        // stored.
        Assert.All(SaveManager.KEY_ACHIEVEMENTS_ARRAY, key => Assert.Equal(-1, LevelManager.GetInt(key, -1)));

        Visit(board.Host);
        var first = Row(Screen!, "a_finish1");
        Assert.Equal((int)AchieventStatus.NewlyEarned, LevelManager.GetInt("ac_a_finish1", -1));
        // The earned row: medal and picture, its bar filled to the end and put away with the percent.
        Assert.True(first.medal!.ActiveSelf);
        Assert.Same(first.achievement!.icon, first.icon!.Sprite);
        Assert.False(first.progressBar!.SceneObject.ActiveSelf || first.percentText!.SceneObject.ActiveSelf);
        Assert.Equal(100f, first.progressBar.Value);
        var five = Row(Screen!, "a_finish5");
        // One win of the five required is 1 / 5, hence "20%", a bar at 20 and no medal; the next
        // check shows that partial progress stores no status.
        Assert.Equal(("20%", 20f, false), (five.percentText!.Value, five.progressBar!.Value, five.medal!.ActiveSelf));
        Assert.Equal(-1, LevelManager.GetInt("ac_a_finish5", -1));

        board.Host.Engine.Input.FeedKeyDown(KeyCode.Escape);
        board.Host.WaitUntil("the title", () => SceneObject.FindObjectOfType<TitleScreenController>() is not null, 200);
        Visit(board.Host);
        // The status moves from NewlyEarned to Earned only through a second visit, which is why
        // the test leaves for the title and opens the screen again.
        Assert.Equal((int)AchieventStatus.Earned, LevelManager.GetInt("ac_a_finish1", -1));
        Assert.True(Row(Screen!, "a_finish1").medal!.ActiveSelf);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData(nameof(KeyCode.Escape))]
    [InlineData(nameof(KeyCode.JoystickButton1))]
    public void The_exit_button_and_the_back_keys_leave_at_once_while_rules_wait_and_nothing_is_stored_for_them(string how)
    {
        LevelManager.AddWinningGame(3);
        // The hint use gives a waiting rule something to find, so its missing status below comes
        // from leaving early and not from missing progress.
        LevelManager.SetHintUsed(3, 1);
        _host.LoadScene(AchievementsScene.Name);
        _host.Step(5);
        // Guards the premise: after five frames the data must still be unread, or the test would
        // no longer cover leaving while rules wait.
        Assert.False(MahjongAchievement.isCacheLoaded);

        if (how == "pointer")
        {
            _host.Click(ExitButton());
        }
        else
        {
            // The other cases carry the names of KeyCode members, so the text is parsed straight
            // into the key to press.
            Press(Enum.Parse<KeyCode>(how));
        }
        _host.WaitUntil("the title", () => SceneObject.FindObjectOfType<TitleScreenController>() is not null, 200);

        // The win count is enough for this rule, so its status is stored in the first frames,
        // while the two checked next are still absent after leaving.
        Assert.Equal((int)AchieventStatus.NewlyEarned, LevelManager.GetInt("ac_a_finish1", -1));
        Assert.Equal(-1, LevelManager.GetInt("ac_a_useHint", -1));
        Assert.Equal(-1, LevelManager.GetInt("ac_a_w10_nosfl", -1));
    }

    [Fact]
    public void While_a_dialog_is_up_the_exit_button_does_nothing_and_the_back_key_still_leaves()
    {
        _host.LoadScene(AchievementsScene.Name);
        _host.Step();
        // Only the shared counter is raised and no dialog is built, so the counter alone has to
        // hold the exit button back.
        Game.UI.UIEvents.visibleDialogCount = 1;

        _host.Click(ExitButton());
        // Thirty frames give a wrongly accepted click time to leave the screen before the check
        // that it is still there.
        _host.Step(30);
        Assert.NotNull(Screen);

        Press(KeyCode.Escape);
        _host.WaitUntil("the title", () => SceneObject.FindObjectOfType<TitleScreenController>() is not null, 200);
    }

    [Theory]
    // boards won, the self-hiding achievement's threshold, whether it and its row show
    [InlineData(4, 5, false)]
    [InlineData(5, 5, true)]
    public void A_self_hiding_achievement_decides_by_this_visits_count_of_won_boards(int won, int required, bool shown)
    {
        for (var n = 1; n <= won; n++)
        {
            LevelManager.AddWinningGame(n);
        }
        // With a threshold of 0 the row's own rule hides nothing, which leaves the decision to the
        // self-hiding component: 4 wins against 5 hide it, 5 against 5 show it.
        var help = new Achievement_OpenHelpScreen { id = "help", title = "Help", requiredNumberOfWinsBeforeThisAchievementIsVisible = 0 };
        Register([help], new Node("help") { Components = { help, new Achievement_HideUntilXWins { requiredNumberOfWins = required } } });

        _host.LoadScene(FixtureScene);
        _host.Step(3);

        Assert.Equal(shown, help.SceneObject.ActiveSelf);
        Assert.Equal(shown, Screen!.list.Single().SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_a_missing_and_a_self_hiding_achievement_first_the_data_is_read_and_the_others_are_earned()
    {
        LevelManager.AddWinningGame(2);
        LevelManager.SetShuffleUsed(2, 1);
        var hidden = new Achievement_FoundHintFeature { id = "hidden", title = "Hidden", requiredNumberOfWinsBeforeThisAchievementIsVisible = 0 };
        var shuffled = new Achievement_FoundShuffleFeature { id = "shuffled", title = "Shuffled", requiredNumberOfWinsBeforeThisAchievementIsVisible = 0 };
        // The null and the hidden entry stand first on purpose: if either stopped the pass over
        // the list, the shuffle achievement behind them would not be earned.
        Register([null, hidden, shuffled],
            new Node("hidden") { Components = { hidden, new Achievement_HideUntilXWins { requiredNumberOfWins = 5 } } },
            new Node("shuffled") { Components = { shuffled } });

        Visit(_host, FixtureScene);

        // Three entries give two rows, as the null gets none; the hidden achievement keeps its
        // row, at index 0, but switched off.
        Assert.Equal(2, Screen!.list.Count);
        Assert.False(hidden.SceneObject.ActiveSelf || Screen.list[0].SceneObject.ActiveSelf);
        Assert.Equal(-1, LevelManager.GetInt("ac_hidden", -1));
        Assert.Equal((int)AchieventStatus.NewlyEarned, LevelManager.GetInt("ac_shuffled", -1));
        Assert.True(Screen.list[1].medal!.ActiveSelf);
    }

    [Fact]
    public void An_empty_list_shows_an_empty_screen_and_its_routines_end()
    {
        Register([]);

        Visit(_host, FixtureScene);

        Assert.Empty(Screen!.list);
        Assert.True(Screen.footer!.ActiveInHierarchy);
        // With no rows to wait for, the loader must still be put away.
        Assert.False(Screen.loader!.ActiveSelf);
    }

    [Theory]
    // boards won, debug mode, rows shown
    [InlineData(9, false, false)]
    [InlineData(10, false, true)]
    [InlineData(9, true, true)]
    public void Rows_show_from_ten_boards_won_or_in_debug_mode_with_their_pictures(int won, bool debug, bool shown)
    {
        for (var n = 1; n <= won; n++)
        {
            LevelManager.AddWinningGame(n);
        }
        LevelManager.DEBUG_MODE = debug;
        var sprite = Sprite.WholeTexture("rotate", "rotate", 4, 4, 1f);
        var rotate = new Achievement_FoundRotateFeature { id = "rotate", title = "Rotate", icon = sprite };
        Register([rotate], new Node("rotate") { Components = { rotate } });

        _host.LoadScene(FixtureScene);
        _host.Step();

        var row = Screen!.list.Single();
        Assert.Equal(shown, row.SceneObject.ActiveSelf);
        // Checks both directions: the achievement's own picture is on the row in debug mode and
        // must not be there otherwise, even at ten wins when the unearned row shows.
        Assert.Equal(debug, ReferenceEquals(sprite, row.icon!.Sprite));
    }

    [Fact]
    public void The_list_scrolls_by_drag_by_held_arrows_and_by_page_keys_within_its_ends()
    {
        Visit(_host);
        var content = Screen!.listContent!;
        var view = Screen.scrollView!;
        // The normalised position is 1 at the top of the list and 0 at its end; the last argument
        // is the number of decimals compared.
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);

        var at = Centre(view.GetComponent<RectTransform>()!);
        _host.Engine.Input.FeedMouseDown(0, at);
        _host.Step();
        // The pointer moves in six steps of 40, each with its own frame, so the view sees a drag
        // of 240 and not one jump.
        for (var i = 1; i <= 6; i++)
        {
            _host.Engine.Input.FeedMouseMove(at + new Vector2(0f, 40f * i));
            _host.Step();
        }
        _host.Engine.Input.FeedMouseUp(0, at + new Vector2(0f, 240f));
        // Lets any movement left after the release die down, so that the position read next is a
        // steady base for the arrow check.
        _host.Step(60);
        var dragged = content.AnchoredPosition.Y;
        Assert.True(dragged > 200f, $"dragged to {dragged}");

        Hold(KeyCode.DownArrow, 10);
        Assert.True(content.AnchoredPosition.Y > dragged + 100f, $"held to {content.AnchoredPosition.Y}");

        var before = content.AnchoredPosition.Y;
        Press(KeyCode.PageDown);
        _host.Step(120);
        var page = view.GetComponent<RectTransform>()!.Rect.Height;
        // Compares the distance moved with the view's own height, within a fifth either way, so
        // the check does not depend on a fixed page size.
        Assert.InRange(content.AnchoredPosition.Y - before, page * 0.8f, page * 1.2f);

        // The pad's stick as the arrows.
        var held = content.AnchoredPosition.Y;
        _host.Engine.Input.FeedAxis("Vertical", -1f);
        _host.Step(10);
        // A fed axis value has to be set back to zero, or the stick would go on scrolling through
        // the steps that follow.
        _host.Engine.Input.FeedAxis("Vertical", 0f);
        _host.Step();
        Assert.True(content.AnchoredPosition.Y > held + 100f, $"the stick moved it to {content.AnchoredPosition.Y}");

        // 400 frames are meant to outlast the whole list, so the position must stop at the end and
        // not run past it.
        Hold(KeyCode.DownArrow, 400);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        Hold(KeyCode.UpArrow, 400);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
    }

    private static Vector2 ExitButton() =>
        Centre(SceneObject.Find("Interface/Header/" + AchievementsScreenController.ExitButtonName)!.GetComponent<RectTransform>()!);

    /// <summary>
    /// The list sets the rows and their order, and the nodes put the achievements into the scene,
    /// so a test passes the same instances in both.
    /// </summary>
    private void Register(List<MahjongAchievement?> list, params Node[] nodes) =>
        _host.Scenes.Register(FixtureScene, _ => AchievementsScene.Build(list, nodes));

    /// <summary>Opens the screen and waits until the data is read and every row has come to rest.</summary>
    private static void Visit(HeadlessHost host, string scene = AchievementsScene.Name)
    {
        host.LoadScene(scene);
        host.Step();
        // A row is at rest when neither its progress check nor its bar animation runs. An empty
        // list meets that part at once, leaving the data and the loader's fade to wait for; the
        // wait is limited to 2000 frames.
        host.WaitUntil("the data read and every row at rest", () => MahjongAchievement.isCacheLoaded && Screen is { } screen
            && !screen.IsRoutineRunning(nameof(AchievementsScreenController.FadeOutLoder))
            && screen.list.All(r => !r.achievement!.IsRoutineRunning(nameof(MahjongAchievement.CheckProgress)) && !r.achievement.IsRoutineRunning(nameof(MahjongAchievement.AnimateProgressBar))), 2000);
    }

    /// <summary>
    /// Single throws when the id is missing or appears twice, so a wrong list fails here and not in
    /// a later check.
    /// </summary>
    private static MahjongAchievementListItem Row(AchievementsScreenController screen, string id) => screen.list.Single(r => r.achievement!.id == id);

    /// <summary>
    /// The key is down for the given number of frames, and one more frame lets the screen see the
    /// release before the test goes on.
    /// </summary>
    private void Hold(KeyCode key, int frames)
    {
        _host.Engine.Input.FeedKeyDown(key);
        _host.Step(frames);
        _host.Engine.Input.FeedKeyUp(key);
        _host.Step();
    }

    private void Press(KeyCode key) => Hold(key, 1);

    private static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their mean is the middle: (0, 0) and (100,
        // 40) give (50, 20).
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }
}
