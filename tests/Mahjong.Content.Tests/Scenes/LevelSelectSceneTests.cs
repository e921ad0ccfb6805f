/*
 * Drives the level select scene in a headless host, from pack choice through paging to the start
 * of a board, and checks the grid, the store and the scenes loaded. A test usually writes its
 * stored values first, calls Open, then feeds pointer or key input, or calls the controller
 * directly, and lets frames pass before it asserts. Screen and Grid look the live controller up in
 * the scene, while _host and _loaded carry the state of one test. The expected numbers rest on
 * 6000 boards in ten packs of 600, with 12 boards to a page, so a pack has 50 pages.
 */
using System.Numerics;
using Mahjong.Content.Boards;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

public sealed class LevelSelectSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Scene names in load order. The handler is attached in the constructor, before Open, so the
    /// level select scene is the first entry and the scene a press leads to is the second.
    /// </summary>
    private readonly List<string> _loaded = [];

    public LevelSelectSceneTests()
    {
        // Pointer positions in these tests are pixels of this screen: Swipe, for one, moves along
        // y = 360, half of its height.
        _host.Engine.Screen.SetSize(1280, 720);
        GameContent.Register(_host.Engine, new PlainPictures());
        _host.Engine.Scenes.SceneLoaded += scene => _loaded.Add(scene.Name);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Searched for at each use, so after a second Open it gives the controller of the new scene. A
    /// controller or button kept in a local from before that load belongs to the old scene.
    /// </summary>
    private static DynamicLevelSelectScreenController Screen => SceneObject.FindObjectOfType<DynamicLevelSelectScreenController>()!;

    private static DynamicSwipingPlane Grid => Screen.swipingPlane!;

    private DynamicLevelSelectScreenController Open()
    {
        // The three steps after the load give the new scene frames to start up in before a test
        // reads or presses anything.
        _host.LoadScene(LevelSelectScene.Name);
        _host.Step(3);
        return Screen;
    }

    /// <summary>
    /// Projects the object's world position through the main camera and presses there, so the press
    /// goes through the same input path as a player's. Down and up fall in different frames,
    /// because a press and release fed in one frame might not be seen as a click. The half second
    /// afterwards lets what the press started play out, which makes this helper too slow for
    /// watching short animations.
    /// </summary>
    private void Click(SceneObject target)
    {
        var at = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        var point = new Vector2(at.X, at.Y);
        _host.Engine.Input.FeedMouseMove(point);
        _host.Engine.Input.FeedMouseDown(0, point);
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, point);
        _host.RunFor(0.5f);
    }

    /// <summary>
    /// The result is taken as non-null, so the level must be on a page the grid holds at that
    /// moment; with the pool that is only the pages around the current one.
    /// </summary>
    private static MahjongLevelButton Button(int level) => Grid.GetLevelButton(level)!;

    /// <summary>
    /// Pack 3 holds boards 1201 to 1800 on pages 101 to 150, and board 1230 is on page 103, (1230 -
    /// 1) / 12 = 102 pages being before it. Pack 2 does not hold board 1230, so it opens on its
    /// first page, 51. Board 6000 is the last board of page 500.
    /// </summary>
    [Theory]
    // last played board, pack pressed, page the pack opens on
    [InlineData(1230, 3, 103)]
    [InlineData(1230, 2, 51)]
    [InlineData(6000, 10, 500)]
    public void A_pack_opens_on_the_page_of_the_board_played_last_or_on_its_first(int lastPlayed, int pack, int page)
    {
        LevelManager.SetLastPlayedLevelNumber(lastPlayed);
        Open();
        Assert.False(Grid.SceneObject.ActiveInHierarchy);

        Click(SceneObject.Find("Pack" + pack)!);

        Assert.True(Grid.SceneObject.ActiveInHierarchy);
        Assert.Equal(page, Grid.currentPageIndex + 1);
        // For page 103 of pack 3 this is 1201 + 12 * (103 - 101) = 1225, so the pager reads "Board
        // 1225 to 1236".
        var first = Grid.startLevelNumber + (LevelSelectScene.ButtonsPerPage * (page - Grid.startPageNumber));
        Assert.Equal("Page " + page + " (Board " + first + " to " + (first + 11) + ")", Grid.pagerText!.Text);
        // The list has null slots for pages that are not filled, hence the null check. Single also
        // fails if two page objects show the same page.
        Assert.Equal(Enumerable.Range(first, 12), Grid.pageContainerArrayList.Single(p => p?.pageNumber == page).buttons.Select(b => b.levelNo));
    }

    [Fact]
    public void A_board_on_the_third_page_is_chosen_by_swipe_and_pointer_and_started_through_the_boards_hand_over()
    {
        Open();
        Click(SceneObject.Find("Pack1")!);
        for (var page = 2; page <= 3; page++)
        {
            Swipe(640f, 200f);
            // Waiting for swipeCount to fall to zero as well as for the page number keeps the next
            // swipe or click from landing while the grid is still moving.
            _host.WaitUntil("page " + page, () => Grid.currentPageIndex + 1 == page && Grid.swipeCount == 0, 200);
        }

        // Page 3 holds boards 25 to 36, so board 27 is its third button.
        Click(Button(27).SceneObject);

        Assert.Equal([LevelSelectScene.Name, LoadingGameScene.Name], _loaded.Take(2));
        Assert.Equal(27, LevelManager.levelNo);
        Assert.Equal(27, LevelManager.GetLastPlayedLevelNumber());
        // Level numbers count from 1 and the board data index from 0, so board 27 is found at
        // index 26.
        Assert.Equal(MahjongUtil.GetBoardDataForLevelIndex(26, false)!.xmlTextData, CurrentGameSettings.instance!.boardData!.xmlTextData);
    }

    [Fact]
    public void Keys_turn_pages_choose_a_button_and_start_its_board()
    {
        Open();
        // On the pack board the first right arrow puts the choice on pack 1, and Return opens it.
        _host.PressKey(KeyCode.RightArrow);
        _host.PressKey(KeyCode.Return);
        _host.RunFor(0.5f);
        Assert.Equal(1, Grid.currentPackNumber);

        // With no button in focus the right arrow turns pages: two presses lead from page 1 to
        // page 3.
        _host.PressKey(KeyCode.RightArrow);
        _host.PressKey(KeyCode.RightArrow);
        _host.RunFor(1f);
        Assert.Equal(3, Grid.currentPageIndex + 1);
        // The down arrow moves the focus into the page. From then on the right arrow moves between
        // buttons and no longer turns the page, which is why the result, 30, is still among page
        // 3's boards 25 to 36.
        _host.PressKey(KeyCode.DownArrow);
        _host.PressKey(KeyCode.DownArrow);
        _host.PressKey(KeyCode.RightArrow);
        Assert.Equal(30, Grid.keyFocusedButton!.levelNo);
        Assert.True(Grid.keyFocusedButton.highlighter!.ActiveSelf);
        _host.PressKey(KeyCode.Return);
        _host.RunFor(0.5f);

        Assert.Equal([LevelSelectScene.Name, LoadingGameScene.Name], _loaded.Take(2));
        Assert.Equal(30, LevelManager.levelNo);
    }

    [Fact]
    public void A_buttons_thumbnail_fades_in_from_clear_to_its_tint()
    {
        Open();
        // The press is fed by hand because Click runs on for half a second, and the fade, which is
        // over within the 0.35 seconds run below, would be finished before the first check.
        var point = Camera.Main!.WorldToScreenPoint(SceneObject.Find("Pack1")!.Transform.Position);
        _host.Engine.Input.FeedMouseMove(new Vector2(point.X, point.Y));
        _host.Engine.Input.FeedMouseDown(0, new Vector2(point.X, point.Y));
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, new Vector2(point.X, point.Y));
        // Stops at the first frame in which some button has its picture, so that the colour is
        // read while its alpha is still below 1.
        _host.WaitUntil("the first page's pictures", () => SceneObject.FindObjectsOfType<MahjongLevelButton>().Any(b => b.isThumbImageAvailable), 60);
        var button = SceneObject.FindObjectsOfType<MahjongLevelButton>().First(b => b.isThumbImageAvailable);
        Assert.True(button.thumbRenderer!.Color.A < 1f);

        _host.RunFor(0.35f);

        Assert.Equal(button.thumbImageTint, button.thumbRenderer.Color);
    }

    [Fact]
    public void A_button_fills_from_its_record_and_reads_the_store_again_only_on_a_new_visit()
    {
        // The store is filled before the scene opens, since a button's record keeps what it first
        // reads. The best time is in milliseconds: 65,000 is shown as the text for 65 seconds.
        LevelManager.SetInt("level5bestTime", 65_000);
        LevelManager.SetInt("level5wins", 3);
        LevelManager.SetInt("lvl5statV", 1);
        // This value decides the picture of the first indicator: with 1 it is shuffleImage, and
        // without it, as in the test of the more statistics switch, it is crownImage.
        LevelManager.SetInt("lvl5sfl", 1);
        LevelManager.SetInt("moreStatOn", 1);
        Open();
        Click(SceneObject.Find("Pack1")!);
        var button = Button(5);

        Assert.Equal(MahjongUtil.GetNumberOfTilesAtLevelNumber(5) + " tiles", button.numberOfTilesTextMesh!.Text);
        Assert.Equal(Util.GetTimeTextFromSeconds(65f), button.timeText!.Text);
        Assert.Equal("3", button.numberOfWinsTextMesh!.Text);
        Assert.True(button.trophyIcon!.ActiveSelf);
        Assert.Equal([true, false, false], button.statIndicators.Select(s => s!.ActiveSelf));
        Assert.Same(button.shuffleImage, button.statIndicators[0]!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(button.boardData!.thumbnailSprite, button.thumbRenderer!.Sprite);
        // Nothing was stored for board 6, so its time stays empty and its trophy hidden.
        Assert.Equal("", Button(6).timeText!.Text);
        Assert.False(Button(6).trophyIcon!.ActiveSelf);

        // The record caches what it read: the page shown again keeps it until the next visit reads the store.
        LevelManager.SetInt("level5wins", 7);
        Grid.FocusToPageNumber(1, 0f, Ease.Linear);
        button.UpdateVisibility(true);
        Assert.Equal("3", button.numberOfWinsTextMesh.Text);
        Open();
        Click(SceneObject.Find("Pack1")!);
        // The button is looked up again because the second Open loaded the scene anew; the local
        // still refers to a button of the earlier visit.
        Assert.Equal("7", Button(5).numberOfWinsTextMesh!.Text);
    }

    [Fact]
    public void A_button_without_a_record_ignores_its_press()
    {
        Open();
        Click(SceneObject.Find("Pack1")!);
        // A value that neither button would set, 1 or 7000, so that an unchanged 4 below shows
        // that the press did nothing.
        LevelManager.levelNo = 4;
        var button = Button(1);
        // The last board is 6000, so the lookup for 7000 fails. That failure is logged as an
        // error, which has to be announced to the host through ExpectError.
        button.SetButtonLevel(7000);
        using (_host.ExpectError("boardData for levelNumber 7000 NOT FOUND"))
        {
            button.Show(false);
        }
        // Makes sure the press meets a button with no record, whatever Show left in the field.
        button.boardData = null;

        Click(button.SceneObject);

        Assert.Equal([LevelSelectScene.Name], _loaded);
        Assert.Equal(4, LevelManager.levelNo);
        Assert.Equal(1, LevelManager.GetLastPlayedLevelNumber());

        // Its neighbour, with a record, starts its board.
        Click(Button(2).SceneObject);
        Assert.Equal(2, LevelManager.levelNo);
    }

    [Fact]
    public void Seven_pool_pages_serve_a_jump_from_the_first_pack_to_the_last()
    {
        Open();
        Click(SceneObject.Find("Pack1")!);
        // A copy of the list, so its count is still that of the first visit when it is checked
        // after the second one.
        var pool = Grid.pageContainerPool.ToList();
        _host.PressKey(KeyCode.Escape);
        _host.Step();
        Open();
        Screen.SetPackNumberAndShowLevelSelectBoard(10);
        _host.Step(3);
        // Pack 1 gets a single frame before the jump back to pack 10, so the pool has to hand its
        // pages over in quick succession.
        Screen.SetPackNumberAndShowLevelSelectBoard(1);
        _host.Step();
        Screen.SetPackNumberAndShowLevelSelectBoard(10);
        _host.Step(3);

        Assert.Equal(7, pool.Count);
        Assert.Equal(7, Grid.pageContainerPool.Count);
        // Inactive pages are counted too, so pages left over from the first visit, or extra ones
        // made by the jumps, would show here.
        Assert.Equal(7, SceneObject.FindObjectsOfType<PageContainer>(includeInactive: true).Length);
        // Nine packs of 50 pages come before pack 10, so it runs from page 451 to page 500.
        Assert.Equal((451, 500), (Grid.startPageNumber, Grid.endPageNumber));
        // The window of the last pack's first page: 451 to 454 filled, the rest of the list empty.
        var filled = Grid.pageContainerArrayList.Select(p => p?.pageNumber ?? 0).Where(n => n > 0).Order().ToArray();
        // The window reaches three pages to either side of the current one, seven in all, and is
        // cut off at the pack's ends. Around 451 it would be 448 to 454, which leaves four pages.
        // Around 500 it leaves 497 to 500.
        Assert.Equal([451, 452, 453, 454], filled);
        Assert.All(Grid.pageContainerArrayList.Where(p => p is not null), p => Assert.All(p.buttons, b => Assert.NotNull(b.boardData)));
        // The list has a slot for each page of the pack, the first page at index 0. Page 451
        // begins with board 450 * 12 + 1 = 5401.
        Assert.Equal(5401, Grid.pageContainerArrayList[0].buttons[0].levelNo);

        Grid.FocusToPageNumber(500, 0f, Ease.Linear);
        Assert.Equal([497, 498, 499, 500], Grid.pageContainerArrayList.Select(p => p?.pageNumber ?? 0).Where(n => n > 0).Order());
        Assert.Equal(Enumerable.Range(5989, 12), Grid.pageContainerArrayList[^1].buttons.Select(b => b.levelNo));
    }

    /// <summary>
    /// A pager button goes to its page at once, so 20 is the only page seen. A jump of 4 from page
    /// 16 is seen at each page on the way, while a jump of 5 is seen only at 19 and 21. The rewind
    /// starts on 17, which is still the current page after the first step and so leads its list.
    /// </summary>
    [Theory]
    // pager button pressed (or jump of a fast-forward from page 16), pages walked
    [InlineData("Pager20", 0, new[] { 20 })]
    [InlineData("FastForward", 4, new[] { 17, 18, 19, 20 })]
    [InlineData("FastForward", 5, new[] { 19, 21 })]
    [InlineData("RewindToStart", 0, new[] { 17, 16, 15 })]
    public void The_pager_focuses_a_page_at_once_or_walks_there_page_by_page(string pager, int jump, int[] walk)
    {
        Open();
        // Set before the pack is opened, because the page range follows from it. 160 boards need
        // 14 pages, the last one part filled, so pack 2 takes pages 15 to 28.
        Grid.numberOfLevelsPerPack = 160;
        Screen.SetPackNumberAndShowLevelSelectBoard(2);
        Assert.Equal((15, 28), (Grid.startPageNumber, Grid.endPageNumber));
        Grid.FocusToPageNumber(pager == "RewindToStart" ? 17 : 16, 0f, Ease.Linear);
        // Pager buttons are picked from the grid's own list by name. The arrows are built here
        // with just the flags the grid reads, and handed straight to HandleButtonClick without
        // being pressed.
        var button = pager.StartsWith("Pager", StringComparison.Ordinal)
            ? Grid.pagerButtonArrayList.Single(p => p.Name == pager)
            : new SceneObject(pager).AddComponent(new PagerButton
            {
                isFastForwardButton = pager == "FastForward",
                isRewindToStartButton = pager == "RewindToStart",
                jumpAmount = jump,
            });
        var seen = new List<int>();

        Grid.HandleButtonClick(button);
        for (var i = 0; i < 120; i++)
        {
            _host.Step();
            // Records a page only when it differs from the one before, so the frames spent on one
            // page count once. The loop runs for all 120 steps, so a walk that went past its goal
            // would show as well.
            if (seen.Count == 0 || seen[^1] != Grid.currentPageIndex + 1)
            {
                seen.Add(Grid.currentPageIndex + 1);
            }
        }

        Assert.Equal(walk, seen);
        // The pager list starts at the pack's first page, 15, so page 20 is at index 5.
        Assert.True(Grid.pagerButtonArrayList[walk[^1] - 15].isCurrentPage);
        Assert.Single(Grid.pagerButtonArrayList, p => p.isCurrentPage);
    }

    [Fact]
    public void The_arrows_at_the_pagers_ends_walk_to_the_packs_last_page_and_back_to_its_first()
    {
        Open();
        Click(SceneObject.Find("Pack1")!);
        var toEnd = Grid.ffwdToEndButton!.SceneObject;
        var toStart = Grid.rewindToStartButton!.SceneObject;
        // An arrow is hidden while the grid is already at the end it leads to: this one on the
        // first page, the other on the last.
        Assert.False(toStart.ActiveSelf);

        Click(toEnd);
        _host.WaitUntil("the last page", () => Grid.currentPageIndex + 1 == Grid.endPageNumber && Grid.swipeCount == 0, 300);
        Assert.False(toEnd.ActiveSelf);
        Click(toStart);
        _host.WaitUntil("the first page", () => Grid.currentPageIndex + 1 == Grid.startPageNumber && Grid.swipeCount == 0, 300);
        Assert.Equal("Page 1 (Board 1 to 12)", Grid.pagerText!.Text);
    }

    /// <summary>
    /// 500 boards in packs of 160 give three full packs and a fourth with the 20 boards left, 481
    /// to 500. The six pack objects after it are hidden.
    /// </summary>
    [Theory]
    // levels, per pack: the pack labels ("" for a hidden pack object)
    [InlineData(500, 160, new[] { "1 to 160", "161 to 320", "321 to 480", "481 to 500", "", "", "", "", "", "" })]
    [InlineData(6000, 600, new[] { "1 to 600", "601 to 1200", "1201 to 1800", "1801 to 2400", "2401 to 3000", "3001 to 3600", "3601 to 4200", "4201 to 4800", "4801 to 5400", "5401 to 6000" })]
    public void Pack_buttons_name_their_boards_and_those_past_the_last_pack_are_hidden(int levels, int perPack, string[] labels)
    {
        Open();
        Screen.packSelectionBoardController!.SetupPacks(levels, perPack);

        // A pack that is missing and one that is inactive both give "". For a shown pack the
        // "Board" line is cut off, leaving the range alone.
        var shown = Enumerable.Range(1, 10).Select(k => SceneObject.Find("Pack" + k) is { ActiveSelf: true } pack
            ? pack.GetComponent<PackButton>()!.textField!.Text.Replace("Board\n", "", StringComparison.Ordinal)
            : "");
        Assert.Equal(labels, shown);
    }

    /// <summary>
    /// The number is held to the range 1 to 10: 0 and -3 open pack 1, and 99 opens pack 10, whose
    /// first board is 600 * 9 + 1 = 5401.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    [InlineData(99, 10)]
    public void A_pack_number_outside_the_packs_opens_the_nearest_pack(int asked, int opened)
    {
        Open();
        Screen.SetPackNumberAndShowLevelSelectBoard(asked);

        Assert.Equal(opened, Grid.currentPackNumber);
        Assert.Equal((600 * (opened - 1)) + 1, Grid.startLevelNumber);
        Assert.Contains(Grid.pageContainerArrayList, p => p is not null);
    }

    [Fact]
    public void A_tint_list_shorter_than_the_packs_lends_its_last_entry()
    {
        Open();
        Screen.SetPackNumberAndShowLevelSelectBoard(9);

        // Pack 9 would need a ninth tint. The list is shorter, so the last entry serves, and the
        // text tints follow the same rule.
        var last = Grid.thumbImageTints[^1];
        Assert.True(Grid.thumbImageTints.Length < 9);
        Assert.Equal(last, Button(Grid.startLevelNumber).thumbImageTint);
        Assert.Equal(Grid.textTints[^1], Button(Grid.startLevelNumber).textTint);
    }

    [Fact]
    public void Escape_and_the_back_button_leave_for_the_title()
    {
        Open();
        _host.PressKey(KeyCode.Escape);
        _host.WaitUntil("the title", () => _loaded[^1] == TitleScene.Name, 600);

        // Opening again makes the level select scene the latest entry in _loaded, so the second
        // wait for the title cannot be met by the first visit to it.
        Open();
        Click(SceneObject.Find("Pack2")!);
        // Inside a pack the back button leads to the pack board only; leaving for the title takes
        // a second press, on the home button there.
        Click(SceneObject.Find("BackButton")!);
        Assert.True(Screen.packSelectionBoardController!.SceneObject.ActiveSelf);
        Click(Screen.packSelectionBoardController.SceneObject.FindChild("HomeButton")!);
        _host.WaitUntil("the title", () => _loaded[^1] == TitleScene.Name, 600);
    }

    [Fact]
    public void The_more_statistics_switch_explains_itself_and_shows_how_each_board_was_won()
    {
        LevelManager.SetInt("level5bestTime", 65_000);
        LevelManager.SetInt("level5wins", 2);
        LevelManager.SetInt("lvl5statV", 1);
        Open();
        Click(SceneObject.Find("Pack1")!);
        var dialog = Screen.moreStatDialog!;
        // The record is stored but the switch is off, so the indicator stays hidden.
        Assert.False(Button(5).statIndicators[0]!.ActiveSelf);

        Click(Screen.moreStatToggle!.SceneObject);

        // The default passed here is 0, and 1 in the later check, each the opposite of what is
        // expected, so that a value that was never stored fails the test.
        Assert.Equal(1, LevelManager.GetInt("moreStatOn", 0));
        Assert.True(dialog.IsVisible());
        // The dialog is brought to the middle in x and y, while its own depth is kept.
        Assert.Equal(Vector3.Zero with { Z = dialog.Transform.Position.Z }, dialog.Transform.Position);
        Assert.Same(Button(5).crownImage, Button(5).statIndicators[0]!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(Button(5).statIndicators[0]!.ActiveSelf);

        Click(dialog.SceneObject.FindChild("OkButton")!);
        Assert.False(dialog.IsVisible());
        Click(Screen.moreStatToggle.SceneObject);
        // The explanation comes up when the switch is turned on, not when it is turned off.
        Assert.False(dialog.IsVisible());
        Assert.Equal(0, LevelManager.GetInt("moreStatOn", 1));
        Assert.False(Button(5).statIndicators[0]!.ActiveSelf);
    }

    [Fact]
    public void The_rate_button_counts_its_press_and_opens_the_store_page()
    {
        var browser = new RecordingBrowserHost();
        // Replaced before the scene opens, so the store link is recorded as an event and no
        // browser is opened.
        BrowserService.For(_host.Engine).Host = browser;
        Open();

        // The object has nothing but its name to tell the controller which button was pressed, so
        // the name must stay "RateButton".
        Screen.HandleButtonClick(new SceneObject("RateButton").AddComponent<RubberButton>());

        Assert.Equal(1, LevelManager.GetRateButtonClicks());
        Assert.Equal([BrowserEventKind.StoreLink], browser.TakeEvents().Select(e => e.Kind));
    }

    [Fact]
    public void The_banner_comes_back_a_second_after_the_screen_opens_and_the_splash_cover_goes_after_two()
    {
        Open();
        int Asked() => _host.Log.Entries.Count(e => e.Message.Contains("ShowBannerAd, about to call AdMobController", StringComparison.Ordinal));
        // Counted after Open, so requests already in the log do not matter and only the increase
        // is compared.
        var before = Asked();

        // Stops 0.1 seconds short of the delay, and the next run of 0.2 seconds passes it. One
        // more second then takes the screen beyond the moment the splash cover is hidden.
        _host.RunFor(DynamicLevelSelectScreenController.BannerDelaySeconds - 0.1f);
        Assert.Equal(before, Asked());
        Assert.True(Screen.IsInvoking("HideSplashScreen"));
        _host.RunFor(0.2f);
        Assert.Equal(before + 1, Asked());
        _host.RunFor(1f);
        Assert.False(Screen.IsInvoking("HideSplashScreen"));
    }

    [Fact]
    public void The_options_close_button_waits_while_the_consent_dialog_shows()
    {
        Open();
        Click(SceneObject.Find("Pack1")!);
        Click(SceneObject.Find("OptionsButton")!);
        var options = Screen.optionsDialogController!;
        Assert.True(options.IsVisible());
        // A button made only for its name, so the close request can be handed to the controller
        // directly while another dialog is up.
        var close = new SceneObject("CloseOptionsDialogButton").AddComponent(new GenericButton());

        // The consent dialog live and showing its pages.
        GDPRDialogController.CreateInstance(alwaysShow: true, showFromOption: true);
        GDPRDialogController.isVisible = true;
        Screen.HandleButtonClick(close);
        Assert.True(options.IsVisible());

        GDPRDialogController.StaticInitiateSelfDestruct();
        // Both the instance and the static flag must be cleared before the second press, since
        // either may outlast the other by some frames.
        _host.WaitUntil("the consent dialog gone", () => GDPRDialogController.Instance is null && !GDPRDialogController.isVisible, 300);
        Screen.HandleButtonClick(close);
        Assert.False(options.IsVisible());
        Assert.True(Screen.levelSelectBoard!.ActiveSelf);
    }

    [Fact]
    public void Saves_not_loaded_yet_are_loaded_and_the_screen_stops_listening_once_they_are()
    {
        // Must come before Open, because the screen checks on start-up whether the saves are
        // loaded. These saves hold 2 wins for board 5, which proves below that they were read.
        var saves = SavedProgress.SwitchedAndNotLoaded(_host);

        Open();

        Assert.True(saves.isSaveManagerLoaded);
        Assert.Equal(2, saves.GetInt("level5wins", 0));
        Assert.False(Screen.IsListeningToSaves);
    }

    [Fact]
    public void The_screenshot_batch_brings_up_each_boards_page_and_has_its_button_capture_it()
    {
        Open();
        Click(SceneObject.Find("Pack1")!);
        var capture = new SceneObject("Capture").AddComponent<MahjongCameraCapture>();
        Grid.thumbCameraCaptureInstance = capture;
        Assert.True(Grid.IsOnLargerScreen());

        Grid.BeginTakingBoardScreenshots(11);
        Assert.Equal(("Thumb_" + Button(11).boardData!.Name, 11), (capture.filename, Grid.currentScreenShotIndex));
        Assert.Same(Button(11).SceneObject, capture.SceneObject.Parent);
        // The batch captures board 11 at once and then takes a step every half second. The extra
        // 0.05 seconds moves the checks just past each step, so that each later run of 0.5 seconds
        // contains exactly one.
        _host.RunFor(0.55f);
        Assert.Equal(12, Grid.currentScreenShotIndex);
        // Board 13 opens the second page, which the next step brings up before it captures.
        _host.RunFor(0.5f);
        Assert.Equal((12, 2), (Grid.currentScreenShotIndex, Grid.currentPageIndex + 1));
        _host.RunFor(0.5f);
        Assert.Equal(13, Grid.currentScreenShotIndex);
        // The capture object is moved under the button of the board being captured, so its parent
        // tells which board is in turn.
        Assert.Same(Button(13).SceneObject, capture.SceneObject.Parent);
    }

    [Fact]
    public void Without_the_pool_every_page_of_the_pack_has_a_page_object_of_its_own()
    {
        Open();
        Click(SceneObject.Find("Pack1")!);
        // The pooled pages are destroyed and the pool emptied before the flag is turned off and a
        // pack opened, so only pages made without the pool can be in the list afterwards.
        foreach (var pooled in Grid.pageContainerPool)
        {
            SceneObject.DestroyImmediate(pooled.SceneObject);
        }
        Grid.pageContainerPool.Clear();
        Grid.USE_POOL = false;

        Screen.SetPackNumberAndShowLevelSelectBoard(2);
        _host.Step(2);

        var pages = Grid.pageContainerArrayList;
        Assert.Equal(Grid.endPageNumber - Grid.startPageNumber + 1, pages.Count);
        Assert.Equal(Enumerable.Range(Grid.startPageNumber, pages.Count), pages.Select(p => p.pageNumber));
        Grid.FocusToPageNumber(Grid.startPageNumber + 4, 0f, Ease.Linear);
        Assert.Equal(Grid.startPageNumber + 4, Grid.currentPageIndex + 1);
        Assert.All(pages, p => Assert.True(p.SceneObject.ActiveSelf));
        // The fifth page of pack 2 is page 55 and begins with board 601 + 4 * 12 = 649.
        Assert.Equal(Grid.startLevelNumber + (4 * LevelSelectScene.ButtonsPerPage), pages[4].buttons[0].levelNo);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void The_board_played_last_sparkles_when_its_pack_opens()
    {
        LevelManager.SetLastPlayedLevelNumber(27);
        Open();
        Click(SceneObject.Find("Pack1")!);

        var sparkle = Screen.unlockingSequenceParticleSystem!;
        Assert.True(sparkle.SceneObject.ActiveInHierarchy);
        Assert.True(sparkle.IsPlaying);
        // Pack 1 opens on page 3, which holds board 27, so its button is there to be found. Only x
        // and y are compared, as the sparkle may lie at another depth.
        var at = Button(27).Transform.Position;
        Assert.Equal((at.X, at.Y), (sparkle.Transform.Position.X, sparkle.Transform.Position.Y));
    }

    /// <summary>
    /// Pack 2 runs from page 51 to page 100. Around 52 and 99 the window of three pages to either
    /// side is cut off by the pack's end, while around 75 it is whole.
    /// </summary>
    [Theory]
    // pack, page shown when the grid is refreshed: near the pack's first page, its middle, its last
    [InlineData(2, 52)]
    [InlineData(2, 75)]
    [InlineData(2, 99)]
    public void A_refresh_fills_the_current_page_again_from_the_board_data(int pack, int page)
    {
        Open();
        Screen.SetPackNumberAndShowLevelSelectBoard(pack);
        Grid.FocusToPageNumber(page, 0f, Ease.Linear);

        Screen.Refresh();
        _host.RunFor(0.5f);

        Assert.Equal(page, Grid.currentPageIndex + 1);
        var shown = Grid.pageContainerArrayList.Single(p => p?.pageNumber == page);
        Assert.True(shown.SceneObject.ActiveSelf);
        var first = Grid.startLevelNumber + (LevelSelectScene.ButtonsPerPage * (page - Grid.startPageNumber));
        Assert.Equal(Enumerable.Range(first, 12), shown.buttons.Select(b => b.levelNo));
    }

    [Fact]
    public void A_finger_sliding_along_the_pager_runs_through_the_pages_of_the_pack_open_now()
    {
        Open();
        Click(SceneObject.Find("Pack1")!);
        // Scrubbing in pack 1 first shows whether anything kept from that slide leaks into the
        // next pack. Index 5 is page 6 here, but index 7 in pack 2 is page 51 + 7 = 58.
        Scrub(Grid.pagerButtonArrayList[3], Grid.pagerButtonArrayList[5]);
        Assert.Equal(6, Grid.currentPageIndex + 1);
        Click(SceneObject.Find("BackButton")!);
        Click(SceneObject.Find("Pack2")!);

        var pagers = Grid.pagerButtonArrayList;
        Scrub(pagers[2], pagers[7]);

        Assert.Equal(Grid.startPageNumber + 7, Grid.currentPageIndex + 1);
        Assert.True(pagers[7].isCurrentPage);
    }

    /// <summary>A press on the strip beside <paramref name="from"/>, a slide to <paramref name="to"/> a little above the strip, and a release.</summary>
    private void Scrub(PagerButton from, PagerButton to)
    {
        // The lift is added in world units before the projection, so it is not a number of pixels.
        Vector2 At(PagerButton pager, float lift)
        {
            var p = Camera.Main!.WorldToScreenPoint(pager.Transform.Position + new Vector3(0f, lift, 0f));
            return new Vector2(p.X, p.Y);
        }
        var strip = Grid.pagerButtonsContainer!;
        _host.Engine.Input.FeedMouseMove(At(from, -12f));
        _host.Engine.Input.FeedMouseDown(0, At(from, -12f));
        _host.Step(2);
        // The press alone has to start the scrub, before the pointer moves. After that the slide
        // goes on at a lift of 40, off the strip, and must still be followed.
        Assert.True(strip.isScrubbing);
        for (var i = 1; i <= 10; i++)
        {
            var a = At(from, 40f);
            var b = At(to, 40f);
            _host.Engine.Input.FeedMouseMove(Vector2.Lerp(a, b, i / 10f));
            _host.Step();
        }
        _host.Engine.Input.FeedMouseUp(0, At(to, 40f));
        _host.Step(2);
        Assert.False(strip.isScrubbing);
    }

    /// <summary>
    /// A positive distance moves the pointer left, which leads to the next page. It goes in six
    /// equal moves with a frame after each, so the grid sees a drag and not a jump: from 640 over
    /// 200 pixels it ends at 440.
    /// </summary>
    private void Swipe(float fromX, float distance)
    {
        var y = 360f;
        _host.Engine.Input.FeedMouseMove(new Vector2(fromX, y));
        _host.Engine.Input.FeedMouseDown(0, new Vector2(fromX, y));
        _host.Step();
        for (var i = 1; i <= 6; i++)
        {
            _host.Engine.Input.FeedMouseMove(new Vector2(fromX - (distance * i / 6f), y));
            _host.Step();
        }
        _host.Engine.Input.FeedMouseUp(0, new Vector2(fromX - distance, y));
        _host.Step();
    }

    /// <summary>Every board's picture a plain grey block, drawn at once.</summary>
    private sealed class PlainPictures : IBoardThumbnailSource
    {
        public int Width => 12;

        public int Height => 8;

        /// <summary>
        /// Four bytes to a pixel, so 12 * 8 * 4 = 384 bytes, each of them 200.
        /// </summary>
        public Texture? Draw(string textureId, BoardRecord record) =>
            new(textureId, Width, Height, Enumerable.Repeat((byte)200, Width * Height * 4).ToArray());
    }
}
