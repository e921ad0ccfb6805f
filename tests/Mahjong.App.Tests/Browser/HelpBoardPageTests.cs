/*
 * Plays one touch session on the title's help board: open it, shoot it at several sizes, swipe to
 * the end of the text, flip the audio switch there, go home and open it again. The steps build on
 * each other, since the switch can be tapped only once the swipe has brought it into view, and the
 * last check needs a board that was scrolled and switched before. Taps go through Playwright's
 * touchscreen, while the swipe is sent as raw touch events through Touch. ViewOnPage and InView
 * turn the engine's layout into positions for the swipe and the visibility check.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.Title;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The title's help board by touch on a phone: the touch hint, the text swiped, the audio switch, back at the top when opened again.</summary>
public sealed class HelpBoardPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(HelpBoardPageTests));

    [BrowserFact]
    public async Task By_touch_the_help_text_swipes_the_audio_switch_flips_and_the_board_opens_again_at_its_top()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            using var scope = engine.MakeCurrent();
            engine.Scenes.LoadScene(TitleScene.Name);
        });
        // Playwright's touchscreen refuses to tap in a context without HasTouch.
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 844, Height = 390 }, HasTouch = true });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        await display.WaitUntilAsync(e => Title(e)?.titleBoardController?.lastScreenWidth == 844, 20);

        await TapAsync(page, display, "HelpButton");
        await display.WaitUntilAsync(e => Help(e) is { } h && h.IsVisible() && h.nonTVHint!.SceneObject.ActiveSelf && !h.tvHint!.SceneObject.ActiveSelf);
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/help-touch-{w}x{h}.png", (e, w, h) => Help(e)!.lastScreenWidth == w && e.Screen.Height == h, frames: 20);
        // The swipe is measured and the remaining shots are named for this size, so the board must
        // have taken it up again first.
        await page.SetViewportSizeAsync(844, 390);
        await display.WaitUntilAsync(e => Help(e)!.lastScreenWidth == 844 && e.Screen.Height == 390);
        await Shot(page, display, "help-touch-844x390");

        // A swipe up shows the end of the text, the audio switch under it. At this size the text runs only a little
        // past its view: the swipe pulls it beyond its end, from where it springs back to rest at the end.
        var cdp = await context.NewCDPSessionAsync(page);
        // Read after the resize, because the swipe's start and length come from the view's edges
        // at this size.
        var (x, top, bottom) = await display.QueryAsync(e => ViewOnPage(e));
        await Touch(cdp, "touchStart", x, bottom - 10f);
        // Eight equal steps, ending 10 pixels below the view's top. With a top of 100 and a bottom
        // of 340 the finger goes from 330 to 110 in steps of 27.5. A frame passes between steps,
        // so the game sees a drag and not one jump.
        for (var i = 1; i <= 8; i++)
        {
            await Touch(cdp, "touchMove", x, bottom - 10f - (i * (bottom - top - 20f) / 8f));
            await display.NextFrameAsync();
        }
        await Touch(cdp, "touchEnd", x, top + 10f);
        // A normalized position of 0 is the end of the text. The position alone could be met while
        // the text is still being dragged or springing back, so the finger must be off and the
        // speed zero too.
        await display.WaitUntilAsync(e => Help(e)!.helpScroll! is { IsDragging: false } s && s.Velocity == Vector2.Zero && s.VerticalNormalizedPosition < 0.001f,
            describe: e => $"content at {Help(e)!.helpScrollContent!.AnchoredPosition.Y}, speed {Help(e)!.helpScroll!.Velocity}", what: "the text at rest at its end");
        Assert.True(await display.QueryAsync(e => Help(e)!.helpScrollContent!.AnchoredPosition.Y > 0f), "a swipe up scrolled the text");
        await Shot(page, display, "help-swiped-844x390");

        await display.WaitUntilAsync(e => SceneObject.Find("AudioPatchToggle") is { ActiveInHierarchy: true } && InView(e, "AudioPatchToggle"));
        await TapAsync(page, display, "AudioPatchToggle");
        // Checks the stored setting rather than the switch's look, so the tap must have gone all
        // the way to the saved value.
        await display.WaitUntilAsync(_ => LevelManager.GetInt(SaveManager.KEY_AUDIO_PATCH_ON) == 1);
        await Shot(page, display, "help-audio-on-844x390");

        await TapAsync(page, display, "HomeButton");
        await display.WaitUntilAsync(e => Title(e)!.titleBoardController!.isVisible && !Help(e)!.SceneObject.ActiveInHierarchy);
        await TapAsync(page, display, "HelpButton");
        // The board was left scrolled down with the switch on; opened again it must show its top
        // and the switch off.
        await display.WaitUntilAsync(e => Help(e)!.IsVisible() && Help(e)!.helpScrollContent!.AnchoredPosition.Y == 0f && !Help(e)!.audioPatchToggle!.isOn);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();

    /// <summary>
    /// Goes through the title controller's reference, so the board can still be asked about after
    /// it has been hidden.
    /// </summary>
    private static HelpBoardController? Help(EngineRuntime engine) => Title(engine)?.helpBoardController;

    private static async Task TapAsync(IPage page, TestDisplay display, string name)
    {
        await display.WaitUntilAsync(e => SceneObject.Find(name) is { ActiveInHierarchy: true }, describe: _ => $"name \"{name}\"");
        var at = await CentreAsync(display, name);
        await page.Touchscreen.TapAsync(at.X, at.Y);
    }

    /// <summary>
    /// Lets more than 20 further frames pass so that short movements can finish: from frame 100 the
    /// wait ends at 121 at the earliest. Only then is the newest frame awaited on the page and
    /// shot.
    /// </summary>
    private static async Task Shot(IPage page, TestDisplay display, string name)
    {
        var drawn = await display.QueryAsync(e => e.Time.FrameCount);
        await display.WaitUntilAsync(e => e.Time.FrameCount > drawn + 20);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/{name}.png" });
    }

    // The text view's centre x and its top and bottom edges on the page.
    private static (float X, float Top, float Bottom) ViewOnPage(EngineRuntime engine)
    {
        // Corner 0 is the lower left and corner 2 the upper right. Page y runs down, so the upper
        // corner gives the smaller y and is returned as Top.
        var corners = new Vector3[4];
        Help(engine)!.helpScrollingPlane!.GetWorldCorners(corners);
        var low = OnPage(engine, corners[0]);
        var high = OnPage(engine, corners[2]);
        return ((low.X + high.X) / 2f, high.Y, low.Y);
    }

    /// <summary>
    /// Compares heights only, with half a unit of tolerance for rounding. The view's limits are
    /// copied out first because the same array is then filled with the part's corners.
    /// </summary>
    private static bool InView(EngineRuntime engine, string name)
    {
        var corners = new Vector3[4];
        Help(engine)!.helpScrollingPlane!.GetWorldCorners(corners);
        var view = (Low: corners[0].Y, High: corners[2].Y);
        SceneObject.Find(name)!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return corners[0].Y >= view.Low - 0.5f && corners[2].Y <= view.High + 0.5f;
    }

    /// <summary>
    /// Sends one step of a touch through the browser's DevTools protocol, which wants an empty
    /// point list on touchEnd; x and y are therefore unused for that type.
    /// </summary>
    private static Task Touch(ICDPSession cdp, string type, float x, float y) =>
        cdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object>
        {
            ["type"] = type,
            ["touchPoints"] = type == "touchEnd" ? Array.Empty<object>() : new object[] { new Dictionary<string, object> { ["x"] = x, ["y"] = y } },
        });
}
