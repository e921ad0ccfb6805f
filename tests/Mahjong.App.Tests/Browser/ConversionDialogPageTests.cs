/*
 * Runs the store-conversion dialog in a real browser page, once for each viewport in a table, with
 * mouse or touch input. The display's setup stores a win count in the preferences, loads a bare
 * probe scene and shows the dialog with its report address set to a local server. The test then
 * alternates between two sides: it reads a button's position from the engine, presses that point
 * on the page, and waits for the engine's state to change. It ends by checking that the win count
 * survived the conversion and that closing destroyed the dialog.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Mahjong.TestSupport.Browser;
using Mahjong.TestSupport.Web;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>The store-conversion dialog on the page: its update button runs the conversion and its close button ends it.</summary>
public sealed class ConversionDialogPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(ConversionDialogPageTests));
    private const string Probe = "ConversionProbe";

    public static TheoryData<int, int, bool> Sizes => new()
    {
        // viewport, touch
        { 1280, 720, false },
        { 1920, 1080, false },
        { 390, 844, true },
    };

    [BrowserTheory]
    [MemberData(nameof(Sizes))]
    public async Task The_update_button_converts_and_the_close_button_leaves_progress_in_the_save_store(int width, int height, bool touch)
    {
        await using var server = await LocalServer.StartAsync();
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 240, engine =>
        {
            // Instance is static and outlives a display, so a dialog left by an earlier case is
            // dropped before this one is built.
            SettingStoreUpdateDialog.Instance = null;
            Program.SetUpScenes(engine);
            // The probe scene holds just a SaveManager and a camera, so no game screen covers the
            // dialog or takes its presses.
            engine.Scenes.Catalog.Register(Probe, _ =>
            {
                new SceneObject("SaveManager").AddComponent<SaveManager>();
                new SceneObject("Camera").AddComponent<Camera>();
            });
            // Written before the conversion and read back after it through LevelManager as 3 wins
            // on board 7; this shows that progress was carried over.
            Preferences.SetInt("level7wins", 3);
            engine.Scenes.LoadScene(Probe);
            var dialog = SceneObject.Instantiate(Content.ContentCatalog.LoadTemplate(engine, SettingStoreUpdateDialog.RESOURCE_NAME)!).GetComponent<SettingStoreUpdateDialog>()!;
            dialog.GetComponent<SettingStoreUpdater>()!.reportServer = server.BaseUrl + "/reply-ok";
            dialog.ShowNow();
        });
        // The store logs every outcome of a file deletion as an error, a successful one included.
        display.AllowedErrors.Add("SaveManager::Delete()");
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            HasTouch = touch,
        });
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // Two drawn frames and a settled page are required before the picture and the first press;
        // an earlier shot could catch a page still being drawn.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn >= 2 && mahjongDisplay.stats.settled");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/conversion-{width}x{height}-intro.png" });

        var update = await display.QueryAsync(e => PagePoint(e, Dialog(e)!.updateButton!));
        await PressAsync(page, touch, update.X, update.Y);
        await display.WaitUntilAsync(e => Dialog(e)?.successSection?.ActiveSelf == true, 30);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/conversion-{width}x{height}-success.png" });
        Assert.True(await display.QueryAsync(_ => LevelManager.HasSwitchedToSaveManager()));
        Assert.Equal(3, await display.QueryAsync(_ => LevelManager.GetNumberOfWins(7)));

        // Measured only now, after the success section has become active, because the button's
        // place is read from the current layout.
        var close = await display.QueryAsync(e => PagePoint(e, Dialog(e)!.closeOnCompleteButton!));
        await PressAsync(page, touch, close.X, close.Y);
        await display.WaitUntilAsync(e => Dialog(e) is null, 30);
        // This reads the log itself, so the deletion message has to be excluded here as well as in
        // AllowedErrors.
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error && !e.Message.StartsWith("SaveManager::Delete()", StringComparison.Ordinal));
        // The switch is a class-level cache the other displays of this process must not inherit.
        await display.QueryAsync(_ => LevelManager.hasConvertedToNonSettingStore = false);
    }

    /// <summary>The page point (y down) at the middle of an interface rectangle of an overlay canvas.</summary>
    private static Vector2 PagePoint(EngineRuntime engine, SceneObject obj)
    {
        // The engine counts y upwards from the bottom and the page downwards from the top, so y is
        // flipped: on a 720 high screen a centre at y 200 is pressed at 520.
        var rect = obj.GetComponent<RectTransform>()!.GetWorldRect();
        return new Vector2(rect.Center.X, engine.Screen.Height - rect.Center.Y);
    }

    /// <summary>
    /// Inactive dialogs count, so one that is merely hidden is still found; destroyed ones do not,
    /// so null means the dialog is really gone.
    /// </summary>
    private static SettingStoreUpdateDialog? Dialog(EngineRuntime engine) =>
        engine.FindComponents<SettingStoreUpdateDialog>(includeInactive: true).FirstOrDefault(d => !d.IsDestroyed);

    private static async Task PressAsync(IPage page, bool touch, float x, float y)
    {
        // Playwright's touchscreen works only in a context created with HasTouch, so this flag
        // must match the one given to the context.
        if (touch)
        {
            await page.Touchscreen.TapAsync(x, y);
        }
        else
        {
            await page.Mouse.ClickAsync(x, y);
        }
    }
}
