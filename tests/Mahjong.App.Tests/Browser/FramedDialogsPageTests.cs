/*
 * Each test starts the real game on a TestDisplay, opens it in a browser page and drives it by
 * tap, click or typing until the panel in question is shown. The panel is then shot at several
 * viewport sizes, and Crossings runs on the engine to list the parts that come too near the
 * frame's line; an empty list passes. Crossings finds the frame by its PathOf suffix and measures
 * each part with Box. Screen and Debug fetch the scene's controller for the waits, which must come
 * before measuring because layout follows a resize only some frames later.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Online;
using Mahjong.Game.Screens.Backup;
using Mahjong.TestSupport.Browser;
using Mahjong.TestSupport.Web;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// The backup page, its progress panel, the debug screen's password dialog and the board's options board on the
/// page, at three or four sizes: what they hold stands inside the gold frame's inner line.
/// </summary>
public sealed class FramedDialogsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(FramedDialogsPageTests));

    [BrowserFact]
    public async Task The_backup_page_and_its_progress_panel_keep_inside_the_frame_at_three_sizes()
    {
        // A server that holds its answer: the progress panel stays on the page while it is looked at.
        await using var server = await LocalServer.StartAsync();
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            using var scope = engine.MakeCurrent();
            // Set before the scene loads, so that the backup started by the tap below already asks
            // the local server.
            ServerSettings.GAME_SERVER = server.BaseUrl + "/reply-slow";
            engine.Scenes.LoadScene(BackupScene.Name);
        });
        await using var context = await fixture.NewContextAsync(390, 844, touch: true);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // Screen gives null until the scene has its controller, so the pattern lets this wait poll
        // from the first frame on.
        await display.WaitUntilAsync(e => Screen(e) is { } s && s.backupButton!.ActiveInHierarchy, describe: _ => "the backup page");
        await ShootAsync(page, display, "backup-page");
        Assert.Empty(await display.QueryAsync(e => Crossings(e, "Page", "Title", "IntroText/Text", "BackupButton", "RestoreButton", "ExitButton")));

        // The shots have left the page at a size of their own. The tap point is worked out from
        // the layout, so the size is set back and the screen must have taken it up before the
        // button's centre is read.
        await page.SetViewportSizeAsync(390, 844);
        await display.WaitUntilAsync(e => Screen(e) is { lastScreenWidth: 390, lastScreenHeight: 844 }, describe: _ => "the phone-sized page");
        var backup = await CentreAsync(display, "BackupButton");
        await page.Touchscreen.TapAsync(backup.X, backup.Y);
        // The slow reply keeps the backup at this step, so "2%" is a state that stays for the
        // shots and the measuring rather than one passing by.
        await display.WaitUntilAsync(e => Screen(e) is { } s && s.waitScreen!.ActiveInHierarchy && s.processingStepText!.Value == "2%",
            describe: e => "the progress panel, at " + Screen(e)?.processingStepText?.Value);
        await ShootAsync(page, display, "backing-up");
        Assert.Empty(await display.QueryAsync(e => Crossings(e, "Page", "Title", "WaitScreen", "WaitScreen/Message", "WaitScreen/Step")));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_debug_password_dialog_keeps_its_title_and_buttons_inside_the_frame_and_takes_the_password()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            engine.Scenes.LoadScene(DebugScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await display.WaitUntilAsync(e => Debug(e) is { } s && s.debugCodeInputPanel!.ActiveSelf, describe: _ => "the password dialog");
        // The engine's screen size is the sign that a resize has arrived; unlike the backup shots,
        // no size noted by the screen's controller is asked for.
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/debug-password-{w}x{h}.png", (e, w, h) => e.Screen.Width == w && e.Screen.Height == h);
        Assert.Empty(await display.QueryAsync(e => Crossings(e, "DebugCodeInputPanel/Frame", "Title", "InputField", "OkButton", "CancelButton")));

        // The click gives the field the keyboard; the typed text must have reached the engine
        // before OK is clicked, or a shorter password would be submitted.
        await ClickAsync(page, display, "InputField");
        await page.Keyboard.TypeAsync("tralx");
        await display.WaitUntilAsync(e => Debug(e)!.debugCodeInputField!.Value == "tralx", describe: _ => "the typed password");
        await ClickAsync(page, display, "OkButton");
        // Both must hold: the password was accepted and the panel is gone.
        await display.WaitUntilAsync(e => Debug(e) is { hasEnteredEntryPassword: true } s && !s.debugCodeInputPanel!.ActiveSelf, describe: _ => "the tools open");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_boards_options_board_keeps_its_title_rows_and_buttons_inside_the_frame_at_four_sizes()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 42));
        var (display, page) = board;
        await ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible(), describe: _ => "the options board");
        // The board stays open through all four sizes, so this also tests that it lays itself out
        // anew on a resize, from wide to upright and back.
        foreach (var (w, h) in ((int, int)[])[(1280, 720), (1920, 1080), (390, 844), (844, 390)])
        {
            await page.SetViewportSizeAsync(w, h);
            await display.WaitUntilAsync(e => Board(e)!.optionsDialogController is { } o && o.lastScreenWidth == w && o.lastScreenHeight == h, describe: _ => $"viewport {w}x{h}");
            // The size is noted before the layout need be at rest, so the board must be still, and
            // that state drawn, before it is shot and measured.
            await StillAsync(display);
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/board-options-{w}x{h}.png" });
            Assert.Empty(await display.QueryAsync(e => Crossings(e, "OptionsBoard/Frame", "Title", "LevelText", "SoundVolume", "MusicVolume", "RandomizeRestartToggle",
                "SwapTileSetButton", "BackgroundsButton", "SaturationButton", "AudioOptionsButton", "QuitButton", "RestartButton", "CloseOptionsDialogButton")));
        }
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Waits for the size noted by the backup screen's own controller, so a shot is not taken while
    /// the screen is still laid out for the size before.
    /// </summary>
    private static Task ShootAsync(IPage page, TestDisplay display, string name) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/{name}-{w}x{h}.png",
            (e, w, h) => Screen(e) is { } s && s.lastScreenWidth == w && s.lastScreenHeight == h);

    /// <summary>
    /// Those of the named parts under the frame whose drawn box (a text's lines, a panel's or button's rectangle) comes
    /// within a little of the frame picture's inner line or beyond it: the line runs 19 to 20 pixels in from the sides
    /// of the 192-pixel picture, on rows 17 to 18 from the top and 169 to 170, stretched over the frame.
    /// </summary>
    private static string[] Crossings(EngineRuntime engine, string framePath, params string[] parts)
    {
        // Matches the end of the path, so "Page" fits any active image whose path ends in those
        // letters. Single throws when none or several fit, which keeps a test from measuring the
        // wrong frame.
        var frame = engine.FindComponents<Image>().Single(i => i.SceneObject.ActiveInHierarchy && PathOf(i.SceneObject).EndsWith(framePath, StringComparison.Ordinal));
        var f = frame.RectTransform.GetWorldRect();
        // An extra margin that grows with the frame: 2 units for a frame 300 wide.
        var room = f.Width / 150f;
        // World y runs up while the picture's rows count down, so rows are taken off YMax. For a
        // frame 384 by 384 the picture is doubled and the margin is 2.56: the sides come in by 42
        // + 2.56, the top by 38 + 2.56, and the bottom by 384 - 338 + 2.56 = 48.56.
        var inner = Rect.FromMinMax(new Vector2(f.XMin + f.Width * 21f / 192f + room, f.YMax - f.Height * 169f / 192f + room),
            new Vector2(f.XMax - f.Width * 21f / 192f - room, f.YMax - f.Height * 19f / 192f - room));
        // A box that just touches the inner rectangle passes. Each failing part is returned with
        // its box and the limits, so that Assert.Empty prints them.
        return [.. parts.Where(part =>
        {
            // The name is tried as a path below the frame first, then as the name of a descendant
            // at any depth; that second search throws unless exactly one part has it.
            var box = Box(frame.SceneObject.FindChild(part) ?? frame.SceneObject.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == part).SceneObject);
            return box.XMin < inner.XMin || box.XMax > inner.XMax || box.YMin < inner.YMin || box.YMax > inner.YMax;
        }).Select(part => part + " at " + Box(frame.SceneObject.FindChild(part) ?? frame.SceneObject.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == part).SceneObject) + " inside " + inner)];
    }

    /// <summary>
    /// A text's rectangle is often larger than its lines, so measuring the rectangle would report
    /// crossings that nobody sees; other parts count with their whole rectangle.
    /// </summary>
    private static Rect Box(SceneObject part)
    {
        var world = part.GetComponent<RectTransform>()!.GetWorldRect();
        if (part.GetComponent<Text>() is not { } text)
        {
            return world;
        }
        // World units per local unit: a text 300 wide locally and 150 in the world has scale 0.5.
        var scale = world.Width / text.RectTransform.Rect.Width;
        // Preferred sizes are local and can exceed the rectangle, as with a line that wraps, so
        // they are capped first: 500 preferred in 300 counts as 300, which is 150 at scale 0.5.
        var width = MathF.Min(text.PreferredWidth, text.RectTransform.Rect.Width) * scale;
        var height = MathF.Min(text.PreferredHeight, text.RectTransform.Rect.Height) * scale;
        // The box is laid around the rectangle's middle, so it stands for text centred both ways.
        var centre = new Vector2(world.X + world.Width / 2f, world.Y + world.Height / 2f);
        return Rect.FromMinMax(centre - new Vector2(width, height) / 2f, centre + new Vector2(width, height) / 2f);
    }

    /// <summary>
    /// Names from the root down, joined by slashes, as in "Canvas/Page/Title".
    /// </summary>
    private static string PathOf(SceneObject o) => o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    private static BackupScreenController? Screen(EngineRuntime engine) => engine.FindComponents<BackupScreenController>().SingleOrDefault();

    private static DebugScreenController? Debug(EngineRuntime engine) => engine.FindComponents<DebugScreenController>().SingleOrDefault();
}
