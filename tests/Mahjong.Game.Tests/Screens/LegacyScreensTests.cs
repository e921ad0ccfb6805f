/*
 * Checks older screens kept beside the current flow: card set choice, level selection with its
 * hand-over screen and board, difficulty buttons and the lost screen. Three scenes are registered
 * as empty targets, so a test can tell a navigation by the active scene's name. Each test stores
 * its records or preferences, builds the objects a controller will look for, adds the controller
 * and steps frames. Static fields on LevelManager and LevelButton carry state between screens; the
 * tests load them with a wrong value first to prove that the screen sets them.
 */
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.Legacy;
using Mahjong.Game.Tests.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.Screens;

public sealed class LegacyScreensTests : IDisposable
{
    private readonly UiFixture _ui = new();

    /// <summary>
    /// SceneNames.WorldSelect is left out here on purpose: the card set test depends on that scene
    /// being unknown.
    /// </summary>
    public LegacyScreensTests()
    {
        foreach (var name in new[] { SceneNames.Title, SceneNames.Loading, SceneNames.LevelSelect })
        {
            _ui.Host.Scenes.Register(name, _ => { });
        }
    }

    public void Dispose() => _ui.Dispose();

    private string Scene => _ui.Host.Engine.Scenes.ActiveSceneName;

    [Fact]
    public void The_card_set_screens_way_back_names_a_scene_the_game_lacks_so_it_logs_one_error_and_stays()
    {
        var screen = new SceneObject("ScreenController").AddComponent(new CardSetSelectScreenController());
        _ui.Host.Step();
        var before = Scene;

        // Announces the one error the click is meant to cause, so the host accepts it for the
        // length of this block.
        using (_ui.Host.ExpectError(SceneNames.WorldSelect))
        {
            screen.HandleButtonClick(UiFixture.Button<GenericButton>("BackButton", screen));
            _ui.Host.Step(2);
        }

        Assert.Equal(before, Scene);
        // Exactly one entry may name the scene, so a retry on the second frame would fail here.
        Assert.Single(_ui.Host.Log.Entries, e => e.Message.Contains(SceneNames.WorldSelect, StringComparison.Ordinal));
    }

    [Theory]
    // stored value ("" for none), the random order's switch
    [InlineData("", true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void The_card_set_screen_reads_the_random_order_switch_and_shows_it_on_its_toggle(string stored, bool on)
    {
        // An empty row leaves the key unset, which must read as switched on.
        if (stored.Length > 0)
        {
            Preferences.SetInt(CardSetSelectScreenController.RandomAlgorithmKey, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        }
        // Set beforehand because the screen has to clear it when it opens.
        LevelManager.hasSkippedRightToTheGameScreen = true;
        var plane = new SceneObject("ScrollingPlane");
        var toggle = new SceneObject("RandomToggle");
        toggle.SetParent(plane, false);
        // The toggle starts on the opposite value, so it can match only if the screen writes to
        // it.
        var button = toggle.AddComponent(new ToggleButton { isOn = !on });
        new SceneObject("ScreenController").AddComponent(new CardSetSelectScreenController());
        _ui.Host.Step(2);

        Assert.Equal(on, LevelManager.shouldDoRandomAlgorithm);
        Assert.Equal(on, button.IsOn());
        Assert.False(LevelManager.hasSkippedRightToTheGameScreen);
    }

    /// <summary>
    /// With a count of 4 the scene is still the old one after three frames and has changed by the
    /// end of the next three. A count of 0 does not run out, so the scene stays.
    /// </summary>
    [Theory]
    [InlineData(4, 4, SceneNames.LevelSelect)]
    [InlineData(2, 2, SceneNames.LevelSelect)]
    [InlineData(0, 0, "")]
    public void The_hand_over_screen_opens_level_selection_on_the_frame_its_count_runs_out_and_never_with_none(int counter, int frames, string opened)
    {
        new SceneObject("ScreenController").AddComponent(new LoadingLevelSelectorScreenController { counter = counter });
        var before = Scene;
        _ui.Host.Step(frames - 1);
        Assert.Equal(before, Scene);

        _ui.Host.Step(3);

        Assert.Equal(opened.Length > 0 ? opened : before, Scene);
    }

    /// <summary>
    /// Level 7 stands on both pages and only the first, 1.2, is unlocked. Level 5 has no button, so
    /// nothing plays and the plane stays. In the last row the name Extra holds no number and counts
    /// as 0, which matches a last played level of 0.
    /// </summary>
    [Theory]
    // last played level; the buttons' names, pages split by '|'; the button that plays its unlock sequence
    // ("page.place", "" for none); the page the screen opens at (0: the plane stays where it was)
    [InlineData(9, "3 7|7 9", "2.2", 2)]
    [InlineData(7, "3 7|7 9", "1.2", 1)]
    [InlineData(5, "3 7|7 9", "", 0)]
    [InlineData(0, "3|Extra", "2.1", 2)]
    public void The_old_level_screen_unlocks_the_first_button_of_the_last_played_level_and_opens_at_its_page(int last, string layout, string unlocked, int page)
    {
        new SceneObject("SoundFxManager").AddComponent<SoundFxManager>();
        LevelManager.SetLastPlayedLevelNumber(last);
        var plane = new SceneObject("SwipingPlane");
        var buttons = new Dictionary<string, (LevelButton Button, ParticleSystem Sparkle, AudioClip Sound)>();
        var pages = layout.Split('|');
        for (var p = 0; p < pages.Length; p++)
        {
            var pageObject = new SceneObject("Page" + (p + 1));
            pageObject.SetParent(plane, false);
            // Pages lie 12 units apart, so opening at page 2 means shifting the plane to x = -12,
            // the value checked below.
            pageObject.Transform.LocalPosition = new System.Numerics.Vector3(12f * p, 0f, 0f);
            pageObject.AddComponent(new PageContainer { pageNumber = p + 1 });
            var names = pages[p].Split(' ');
            for (var b = 0; b < names.Length; b++)
            {
                var place = (p + 1) + "." + (b + 1);
                var obj = new SceneObject(names[b]);
                obj.SetParent(pageObject, false);
                var sparkle = new SceneObject("Sparkle").AddComponent(new ParticleSystem());
                sparkle.SceneObject.SetParent(obj, false);
                // Each button gets a clip of its own, so the sound check can tell which button
                // played it.
                var sound = new AudioClip("unlock" + place, 1f);
                buttons[place] = (obj.AddComponent(new MahjongLevelButton { unlockSound = sound }), sparkle, sound);
            }
        }
        var swiping = plane.AddComponent<SwipingPlane>();
        var notice = new SceneObject("CantPlayLevelDialog");
        // A leftover from an earlier screen, which the controller has to replace with its own
        // notice.
        LevelButton.cantPlayLevelDialog = new SceneObject("Stale");
        new SceneObject("ScreenController").AddComponent(new LevelSelectScreenController { cantPlayLevelDialog = notice });
        var startX = plane.Transform.Position.X;

        _ui.Host.Step();
        _ui.Host.RunFor(0.5f);

        var sounds = SoundFxManager.GetInstance()!;
        // The names of all sparkling buttons are joined, so a second unlocked button would show up
        // as well as a missing one.
        Assert.Equal(unlocked, string.Join(",", buttons.Where(b => b.Value.Sparkle.SceneObject.ActiveSelf && b.Value.Sparkle.IsPlaying).Select(b => b.Key)));
        Assert.Equal(unlocked, string.Join(",", buttons.Where(b => sounds.IsPlaying(b.Value.Sound)).Select(b => b.Key)));
        Assert.All(buttons.Values, b => Assert.False(b.Button.isLocked));
        Assert.Equal(page == 0 ? startX : -12f * (page - 1), plane.Transform.Position.X, 0.001f);
        // The index counts from 0 while pageNumber counts from 1. It stays at -99 when the screen
        // has not opened any page.
        Assert.Equal(page == 0 ? -99 : page - 1, swiping.currentPageIndex);
        Assert.Same(notice, LevelButton.cantPlayLevelDialog);
    }

    /// <summary>
    /// Neither a plane nor a notice nor a sound manager exists here, and unlocking must work
    /// regardless. The static notice becomes null instead of keeping the stale object, since the
    /// screen hands over whatever it holds.
    /// </summary>
    [Fact]
    public void Without_a_paging_plane_the_old_level_screen_still_unlocks_hands_its_notice_over_and_rates_on_the_rate_button()
    {
        LevelManager.SetLastPlayedLevelNumber(4);
        var obj = new SceneObject("4");
        var sparkle = new SceneObject("Sparkle").AddComponent(new ParticleSystem());
        sparkle.SceneObject.SetParent(obj, false);
        obj.AddComponent(new MahjongLevelButton());
        var screen = new SceneObject("ScreenController").AddComponent(new LevelSelectScreenController());
        LevelButton.cantPlayLevelDialog = new SceneObject("Stale");

        _ui.Host.Step(2);

        Assert.True(sparkle.SceneObject.ActiveSelf && sparkle.IsPlaying);
        Assert.Null(screen.swipingPlane);
        Assert.Null(LevelButton.cantPlayLevelDialog);

        screen.HandleButtonClick(UiFixture.Button<GenericButton>("RateButton", screen));
        var link = Assert.Single(((RecordingBrowserHost)BrowserService.For(_ui.Host.Engine).Host).Events);
        Assert.Equal(PolicyLink.STORE_LINK + AppInfo.Identifier, link.Url);
        // The click also records that the player has rated, as the text "yes" and not as a number.
        Assert.Equal("yes", LevelManager.GetString(SaveManager.KEY_RATE_DIALOG_PLAYER_HAS_RATED));
    }

    /// <summary>
    /// The count runs modulo 4, so the fourth showing brings it back to 0. The board hides itself
    /// on its first frame and needs Show to appear.
    /// </summary>
    [Fact]
    public void The_board_counts_its_showings_round_from_zero_to_three()
    {
        var board = new SceneObject("LevelSelectBoard").AddComponent(new LevelSelectBoardController());
        _ui.Host.Step();
        Assert.False(board.SceneObject.ActiveSelf);

        var counts = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            board.Show();
            counts.Add(board.numberOfTimesShown);
        }

        Assert.Equal([1, 2, 3, 0, 1], counts);
        Assert.True(board.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The button reckons with a single play, so the rate is wins x 100: 3 wins give 300%, and 12
    /// give 1,200% with a thousands comma.
    /// </summary>
    [Theory]
    [InlineData(3, "WIN RATE:300%")]
    [InlineData(12, "WIN RATE:1,200%")]
    public void A_difficulty_button_shows_one_play_and_its_wins_as_a_rate(int wins, string rate)
    {
        LevelManager.SetInt("level7wins", wins);
        var obj = new SceneObject("Difficulty");
        var ratio = Child(obj, "RatioText");
        var percent = Child(obj, "PercentText");
        var button = obj.AddComponent(new DifficultyButton { difficultyLevel = 7 });
        _ui.Host.Step();
        // Confirms that the key written above is the one the records read, so a renamed key fails
        // here and not as a puzzling rate.
        Assume(LevelManager.GetNumberOfWins(7) == wins);

        button.UpdateWinRate();

        Assert.Equal("1 PLAY", ratio.Text);
        Assert.Equal(rate, percent.Text);
    }

    /// <summary>
    /// The dialog is still hidden at 0.9 seconds and up at 1.1, which brackets the delay of one
    /// second. The screen has no distance bar here and must manage without it.
    /// </summary>
    [Fact]
    public void The_lost_screen_puts_up_the_lost_board_dialog_a_second_later()
    {
        var dialog = new SceneObject("LostLevelDialog").AddComponent(new Mahjong.Game.BoardScreen.LostLevelDialogController());
        var screen = new SceneObject("GameScreen").AddComponent(new Mahjong.Game.Screens.GameScreenController());
        _ui.Host.Step();
        screen.lostLevelDialogController = dialog;

        screen.ShowGameLostScreen();
        _ui.Host.RunFor(0.9f);
        Assert.False(dialog.IsVisible());
        _ui.Host.RunFor(0.2f);

        Assert.True(dialog.IsVisible());
        Assert.Null(screen.distanceBar);
    }

    /// <summary>
    /// The parent finds its texts by these child names, so they must match exactly.
    /// </summary>
    private static TextMesh Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, false);
        return child.AddComponent(new TextMesh());
    }

    /// <summary>
    /// Fails the test when the precondition does not hold; it does not skip it.
    /// </summary>
    private static void Assume(bool condition) => Assert.True(condition, "the wins were not stored under the key the records read");
}
