/*
 * Runs the title scene in the engine and plays it through a browser page, sending real clicks,
 * taps and keys and then reading the engine's own state to see what they did. Each step waits for
 * its result before the next input goes out, because a key sent too early would be taken by
 * whichever board or dialog was still in front. StartAsync gives each test a fresh display on the
 * title, and the small helpers at the end find the title, check its layout, name the focused
 * button, win the first board and confirm the return. Screenshots are saved along the way, but the
 * waits and assertions decide the outcome, including a last check that the engine logged no
 * errors.
 */
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Achievements;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// The title on the page: a first-time player's play reaches the first board by pointer, touch and keys, the won
/// board's quit and back key come back to the title; the help and info boards open and close; a TV-sized page
/// is played by the keys alone.
/// </summary>
public sealed class TitlePageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(TitlePageTests));

    [BrowserFact]
    public async Task A_first_time_players_play_reaches_the_first_board_by_pointer_touch_and_keys_and_the_boards_quit_and_back_key_return()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720, touch: true);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // This text stands for a player without progress, so the wait confirms the starting state
        // as well as the title's arrival.
        await display.WaitUntilAsync(e => Title(e)?.boardText!.Value == "Your first board", 20);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/title-{w}x{h}.png", LaidOut);

        // By pointer: play, win, quit from the end-of-board dialog.
        await ClickAsync(page, display, "PlayButton");
        // No wait is needed between the click and this call, as WinAsync begins by waiting for the
        // board to be built.
        await WinAsync(page, display);
        await ClickAsync(page, display, "QuitButton");
        await TitleAgainAsync(page, display);

        // By keys, a first-time player again: Return plays, the back key after the win leaves.
        await FirstTimeAgainAsync(display);
        // The reset above is awaited, so the engine has already cleared the progress when the key
        // arrives; sent earlier, Return could be judged by the progress of the board just won.
        await page.Keyboard.PressAsync("Enter");
        await WinAsync(page, display);
        await page.Keyboard.PressAsync("Escape");
        await TitleAgainAsync(page, display);

        // By touch.
        await FirstTimeAgainAsync(display);
        // The centre is asked for after the return to the title has been confirmed, so it comes
        // from the laid-out menu and not from a scene still changing.
        var play = await CentreAsync(display, "PlayButton");
        await page.Touchscreen.TapAsync(play.X, play.Y);
        // Touch is followed as far as a finished first board; winning and leaving were covered by
        // the two rounds before.
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && LevelManager.levelNo == 1, 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_help_and_info_boards_open_from_the_menu_show_their_links_and_close_with_their_back_keys()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // Clicks go to where the engine has placed a button, so the layout must have taken the
        // page's size before the first one.
        await display.WaitUntilAsync(e => LaidOut(e, 1280, 720), 20);

        await ClickAsync(page, display, "HelpButton");
        await display.WaitUntilAsync(e => Title(e)!.helpBoardController!.IsVisible());
        // The help board's recorded width shows that the board itself was laid out again, while
        // the height is taken from the engine's screen.
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/help-{w}x{h}.png", (e, w, h) => Title(e)!.helpBoardController!.lastScreenWidth == w && e.Screen.Height == h);
        foreach (var link in (string[])["GDPRButton", "BackupRestoreButton", "AcknowledgementsButton"])
        {
            // The pattern fails both for a missing object and for one hidden by a parent, and the
            // link's name is the assertion's message, so a failure says which of the three it was.
            Assert.True(await display.QueryAsync(e => SceneObject.Find(link) is { ActiveInHierarchy: true }), link);
        }
        await ClickAsync(page, display, "AcknowledgementsButton");
        await display.WaitUntilAsync(e => Title(e)!.uiEvents!.acknowledgementDialog!.GetComponent<Mahjong.Game.UI.ConfirmDialog>()!.isVisible);
        await ShotAsync(page, display, "thanks-1280x720");
        await page.Keyboard.PressAsync("Escape");
        // Both the dialog count and the visible-dialog check must clear before the next Escape,
        // which is meant for the help board beneath; sent sooner, it could go to the closing
        // dialog.
        await display.WaitUntilAsync(e => Mahjong.Game.UI.UIEvents.visibleDialogCount == 0 && !Mahjong.Game.UI.ConfirmDialog.HasVisibleDialog());
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Title(e)!.titleBoardController!.isVisible && !Title(e)!.helpBoardController!.SceneObject.ActiveInHierarchy);

        await ClickAsync(page, display, "InfoIcon");
        // Shot once its slide in has come to rest and the menu has slid out.
        await display.WaitUntilAsync(e => Title(e)!.infoBoardController!.IsVisible() && !Title(e)!.titleBoardController!.SceneObject.ActiveSelf
            && Title(e)!.infoBoardController!.panel!.AnchoredPosition == System.Numerics.Vector2.Zero);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/info-{w}x{h}.png", (e, w, h) => Title(e)!.infoBoardController!.lastScreenWidth == w && e.Screen.Height == h);
        // Over the info board the back key asks before leaving; staying keeps the board, whose own button goes home.
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Title(e)!.uiEvents!.exitConfirmDialog!.GetComponent<Mahjong.Game.UI.ConfirmDialog>()!.isVisible);
        await ShotAsync(page, display, "info-leave-1280x720");
        await ClickAsync(page, display, "NoButton");
        // The info board still being active is what tells staying from leaving, since the dialog
        // closes either way.
        await display.WaitUntilAsync(e => !Mahjong.Game.UI.ConfirmDialog.HasVisibleDialog() && Mahjong.Game.UI.UIEvents.visibleDialogCount == 0
            && Title(e)!.infoBoardController!.SceneObject.ActiveInHierarchy);
        await ClickAsync(page, display, "HomeButton");
        await display.WaitUntilAsync(e => Title(e)!.titleBoardController!.isVisible && !Title(e)!.infoBoardController!.SceneObject.ActiveInHierarchy);

        await ClickAsync(page, display, "OptionsIcon");
        await display.WaitUntilAsync(e => Title(e)!.optionsDialogController!.IsVisible());
        await ShotAsync(page, display, "options-1280x720");
        await ClickAsync(page, display, "CloseOptionsDialogButton");
        // Waiting for the menu to return matters for the next step: the Escape there must be
        // answered by the menu and not by the options dialog.
        await display.WaitUntilAsync(e => Title(e)!.titleBoardController!.isVisible && !Title(e)!.optionsDialogController!.SceneObject.ActiveInHierarchy);

        // On the menu the back key asks before leaving; staying keeps the title.
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Title(e)!.uiEvents!.exitConfirmDialog!.GetComponent<Mahjong.Game.UI.ConfirmDialog>()!.isVisible);
        await ShotAsync(page, display, "leave-1280x720");
        await ClickAsync(page, display, "NoButton");
        await display.WaitUntilAsync(e => !Mahjong.Game.UI.ConfirmDialog.HasVisibleDialog() && Mahjong.Game.UI.UIEvents.visibleDialogCount == 0);
        // A closed dialog alone would not show that the player stayed, so the active scene is
        // checked too.
        Assert.Equal(TitleScene.Name, await display.QueryAsync(e => e.Scenes.ActiveSceneName));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_title_board_is_laid_out_for_wide_tall_sideways_and_very_narrow_pages_and_its_achievements_icon_opens_them()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        await display.WaitUntilAsync(e => LaidOut(e, 1280, 720), 20);
        // The list opens with a size other than the current 1280x720 and no size follows itself,
        // so each step needs a new layout to pass; a repeated size would be satisfied by the old
        // one. It ends at 1280x720, the size at which the achievements icon is then clicked.
        foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (844, 390), (320, 900), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            // A new viewport reaches the engine after a delay, so the shot waits until the title
            // board has recorded both the width and the height asked for.
            await display.WaitUntilAsync(e => LaidOut(e, w, h), describe: _ => $"viewport {w}x{h}");
            await ShotAsync(page, display, $"title-{w}x{h}");
        }
        await ClickAsync(page, display, "AchievementsIcon");
        await display.WaitUntilAsync(e => e.FindComponents<AchievementsScreenController>().Any(), 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task On_a_TV_sized_page_the_keys_alone_reach_help_about_and_the_first_board()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1920, 1080);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => Title(e) is { } t && t.titleBoardController!.lastScreenWidth == 1920, 20);

        // The first arrow shows the focus on play; down goes to how to play.
        await page.Keyboard.PressAsync("ArrowDown");
        // Marked gives null until a button and its highlighter are both active, so this waits for
        // a visible focus mark. The first press reveals the mark without moving it, which is why a
        // second is needed to reach HelpButton.
        await display.WaitUntilAsync(e => Marked(e) == "PlayButton");
        await page.Keyboard.PressAsync("ArrowDown");
        await display.WaitUntilAsync(e => Marked(e) == "HelpButton");
        await ShotAsync(page, display, "keys-menu-1920x1080");
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Title(e)!.helpBoardController!.IsVisible());
        await page.Keyboard.PressAsync("ArrowDown");
        // Either name passes: the step asks that the focus has entered the help board, not which
        // of these two buttons takes it.
        await display.WaitUntilAsync(e => Marked(e) is "HomeButton" or "GDPRButton");
        await ShotAsync(page, display, "keys-help-1920x1080");
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Title(e)!.titleBoardController!.isVisible && !Title(e)!.helpBoardController!.SceneObject.ActiveInHierarchy);

        // Back on the menu, the focus is where it was.
        await display.WaitUntilAsync(e => Marked(e) == "HelpButton");
        await page.Keyboard.PressAsync("ArrowDown");
        await display.WaitUntilAsync(e => Marked(e) == "InfoIcon", describe: e => $"marked {Marked(e) ?? "nothing"}");
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Title(e)!.infoBoardController!.IsVisible());
        // The back key asks before leaving; back again stays, and the board's own button, focused, goes home.
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => Title(e)!.uiEvents!.exitConfirmDialog!.GetComponent<Mahjong.Game.UI.ConfirmDialog>()!.isVisible);
        // The dialog is known to be visible here, so this second Escape dismisses it instead of
        // asking the same question again. The info board stays, ready for its HomeButton to be
        // reached by key.
        await page.Keyboard.PressAsync("Escape");
        await display.WaitUntilAsync(e => !Mahjong.Game.UI.ConfirmDialog.HasVisibleDialog() && Mahjong.Game.UI.UIEvents.visibleDialogCount == 0);
        await page.Keyboard.PressAsync("ArrowDown");
        await display.WaitUntilAsync(e => Marked(e) == "HomeButton");
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Title(e)!.titleBoardController!.isVisible && !Title(e)!.infoBoardController!.SceneObject.ActiveInHierarchy);

        // The menu opens again on play, its mark shown by the next key.
        await page.Keyboard.PressAsync("ArrowUp");
        await display.WaitUntilAsync(e => Marked(e) == "PlayButton");
        await page.Keyboard.PressAsync("Enter");
        // The level number alone is not enough, as the board may still be building or its
        // interface hidden; the three conditions together make the shot below show a playable
        // board.
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && b.gameUI!.IsShown && LevelManager.levelNo == 1, 20);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/keys-first-board-1920x1080.png" });
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task A_returning_players_play_reaches_the_level_selection_and_the_achievements_button_the_achievements_each_back_to_the_title()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => LaidOut(e, 1280, 720), 20);
        await display.QueryAsync(_ =>
        {
            // One recorded click on play makes this a returning player, so the same button leads
            // to the level selection instead of the first board. The write is awaited before the
            // click, and returns true just because a query has to give a result.
            LevelManager.SetInt(SaveManager.KEY_NUM_OF_PLAY_BUTTON_CLICKS, 1);
            return true;
        });

        await ClickAsync(page, display, "PlayButton");
        await display.WaitUntilAsync(e => e.FindComponents<DynamicLevelSelectScreenController>().Any(), 20);
        await ShotAsync(page, display, "returning-play-1280x720");
        await page.Keyboard.PressAsync("Escape");
        // The level selection has no title controller, so this wait cannot pass until the title
        // scene is back and laid out.
        await TitleAgainAsync(page, display);

        await ClickAsync(page, display, "AchievementsIcon");
        await display.WaitUntilAsync(e => e.FindComponents<AchievementsScreenController>().Any(), 20);
        await ShotAsync(page, display, "achievements-from-title-1280x720");
        await page.Keyboard.PressAsync("Escape");
        await TitleAgainAsync(page, display);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static Task<TestDisplay> StartAsync() => TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
    {
        Program.SetUpScenes(engine, 1);
        // The using declaration lasts to the end of the lambda, so the title is loaded with this
        // engine as the current one.
        using var scope = engine.MakeCurrent();
        engine.Scenes.LoadScene(TitleScene.Name);
    });


    /// <summary>
    /// Gives null while another scene is up, which lets waits poll across a scene change, and
    /// throws if two title controllers exist at once. Callers that write Title(e)! rely on the
    /// title being present.
    /// </summary>
    private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();

    /// <summary>
    /// False when there is no title, so it serves as a wait condition while scenes change. The
    /// sizes compared are those the title board last laid itself out for, which can trail the
    /// browser's viewport for a while.
    /// </summary>
    private static bool LaidOut(EngineRuntime engine, int width, int height) =>
        Title(engine) is { } t && t.titleBoardController!.lastScreenWidth == width && t.titleBoardController.lastScreenHeight == height;

    /// <summary>The name of the button whose focus mark shows, or none.</summary>
    private static string? Marked(EngineRuntime engine) =>
        engine.FindComponents<DialogKeyButton>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.highlighter is { ActiveInHierarchy: true })?.Name;

    /// <summary>The player forgets the first board, as a first-time player has never played it.</summary>
    private static Task FirstTimeAgainAsync(TestDisplay display) => display.QueryAsync(e =>
    {
        // Three separate entries are cleared: the first-board flag, the count of play clicks and
        // the wins of level 1. Clearing some of them would leave a mixture that no new player has.
        // The title is already on show when this runs, so the next press on play has to meet the
        // cleared values.
        LevelManager.SetInt(SaveManager.KEY_IS_FIRST_BOARD_PLAYED, 0);
        LevelManager.SetInt(SaveManager.KEY_NUM_OF_PLAY_BUTTON_CLICKS, 0);
        LevelManager.SetInt("level1wins", 0);
        return true;
    });

    private static async Task TitleAgainAsync(IPage page, TestDisplay display)
    {
        // The size is fixed, so this suits pages of 1280x720; at another viewport the wait would
        // run out. Requiring that no board remains keeps the next input from reaching a scene on
        // its way out.
        await display.WaitUntilAsync(e => LaidOut(e, 1280, 720) && Board(e) is null, 20);
        await PageFrames.NewestDrawnAsync(page, display);
    }

    private static async Task ShotAsync(IPage page, TestDisplay display, string name)
    {
        // The frame count is taken first and must then be passed by more than 30: from 100, the
        // wait ends at 131 or later. That gives slides and fades started by the last input time to
        // move on before the picture is taken.
        var drawn = await display.QueryAsync(e => e.Time.FrameCount);
        await display.WaitUntilAsync(e => e.Time.FrameCount > drawn + 30);
        // The engine being ahead does not mean that the page is, so the page must also have drawn
        // the newest frame before the screenshot.
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/{name}.png" });
    }

    /// <summary>Waits for the first board, plays its pairs by pointer and waits for the end-of-board dialog's buttons.</summary>
    private static async Task WinAsync(IPage page, TestDisplay display)
    {
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && b.gameUI!.IsShown && LevelManager.levelNo == 1, 20);
        // ToList copies the pairs in a single query on the engine, so the loop walks a fixed list
        // while the board changes with each pair removed. The pairs are played in the order the
        // board stores them.
        foreach (var pair in await display.QueryAsync(e => Board(e)!.mPairsArray.Select(p => (p.tile1!, p.tile2!)).ToList()))
        {
            await PlayPairAsync(page, display, pair, touch: false);
        }
        // A visible dialog is not yet ready for input: its continue button must be active as well,
        // since callers go straight on to click QuitButton or press Escape.
        await display.WaitUntilAsync(e => Board(e)!.endLevelDialogController is { } d && d.IsVisible() && d.mContinueButton!.ActiveSelf);
    }
}
