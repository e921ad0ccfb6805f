/*
 * Drives the UI toolkit in a real browser page: each test starts its own engine display with a
 * small probe scene, opens the page, clicks at page points and waits for the engine's state to
 * follow. StartAsync clears the shared static instances and loads the scene that BuildScene lays
 * out, and ProbeScreen receives the button presses, opens the dialogs and counts what happened.
 * Waits and queries read the engine, while screenshots read the page, so a pixel check comes only
 * after the page has drawn the newest frame. ShootAllSizesAsync saves pictures at three sizes and
 * leaves the last size in force.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;
using SkiaSharp;

namespace Mahjong.App.Tests.Browser;

/// <summary>The toolkit on the page: a rubber button pressed with the pointer opens the text dialog and a toast; both close by pointer.</summary>
public sealed class ToolkitPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private const string SceneName = "ToolkitProbe";
    /// <summary>
    /// Screenshots are written here for a person to look at; no test in this class reads them back.
    /// </summary>
    private static readonly string Shots = ShotFolder.For(nameof(ToolkitPageTests));

    [BrowserFact]
    public async Task A_button_opens_a_dialog_and_a_toast_that_the_pointer_closes_again()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // The clicks below are aimed at the scene's layout, so the page must have drawn at least
        // one frame of it first.
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");

        // The button's middle: 150 world units (one a pixel at this height) above the centre.
        await page.Mouse.ClickAsync(640, 360 - 150);
        // One press raises both: ProbeScreen.HandleButtonClick shows the dialog and then the
        // toast. The toast's text is compared as well, so a toast with another message does not
        // satisfy the wait.
        await display.WaitUntilAsync(e => Dialog(e) is { } d && d.SceneObject.ActiveInHierarchy && ToastText(e) == ProbeScreen.ToastMessage);
        // On the page, once both have come in: the cream frame at the middle and the dark toast band near the bottom.
        await display.WaitUntilAsync(e => FrameAlpha(Dialog(e)!.SceneObject) == 1f && Dialog(e)!.SceneObject.FindChild("Frame")!.Transform.LocalScale.X == 1f
            && Toast.instance!.GetComponent<CanvasGroup>()!.Alpha == 1f);
        // The waits above saw the engine's state, which can be ahead of the picture; without this
        // the screenshot could still show the dialog half faded in.
        await PageFrames.NewestDrawnAsync(page, display);
        using (var shot = SKBitmap.Decode(await page.ScreenshotAsync()))
        {
            Assert.True(shot.GetPixel(640, 290).Red > 200, "the dialog's frame is not on the page");
            // Green is the channel that tells the toast from the scene: the camera's background
            // has green 0.3, about 77 of 255, while its red of 0.1, about 26, would pass the limit
            // of 40 by itself.
            Assert.True(shot.GetPixel(500, 648).Red < 40 && shot.GetPixel(500, 648).Green < 40, "the toast is not on the page");
        }
        await ShootAllSizesAsync(page, display, "dialog");

        // The page is still 390 x 844 after the pictures. That does no harm here, because the
        // point is worked out from the engine's present layout and not from fixed pixels.
        var close = await display.QueryAsync(e => PagePoint(e, Dialog(e)!.SceneObject.FindChild("Frame/CloseButton")!));
        await page.Mouse.ClickAsync(close.X, close.Y);
        await display.WaitUntilAsync(e => Dialog(e) is null);
        // The toast must still be up: the click on the dialog's close button may close the dialog
        // alone.
        Assert.Equal(ProbeScreen.ToastMessage, await display.QueryAsync(ToastText));

        var toast = await display.QueryAsync(e => PagePoint(e, Toast.instance!.SceneObject.FindChild("Background")!));
        await page.Mouse.ClickAsync(toast.X, toast.Y);
        await display.WaitUntilAsync(e => ToastText(e) is null);
        // Still one, so neither closing click was also taken as a press of the OpenButton in the
        // world beneath.
        Assert.Equal(1, await display.QueryAsync(e => e.FindComponents<ProbeScreen>().Single().Opened));
    }

    [BrowserFact]
    public async Task The_button_variants_open_dialogs_that_animate_in_and_out_under_the_pointer()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");
        await ShootAllSizesAsync(page, display, "variants");
        // The pictures left the page at 390 x 844, but the clicks below are fixed pixels that hold
        // only at 1280 x 720, where one world unit is one pixel. Waiting for the engine's width as
        // well keeps a click from being mapped with the old size.
        await page.SetViewportSizeAsync(1280, 720);
        await display.WaitUntilAsync(e => e.Screen.Width == 1280);

        // The help button (an info button) stays lit and opens the help page, which grows in over the dimmed screen.
        await page.Mouse.ClickAsync(640 - 200, 360 - VariantRow);
        // Two waits in this order prove a fade: first the frame is caught in the "In" state with
        // its alpha below 1, then at full alpha. A page that simply appeared would fail the first.
        await display.WaitUntilAsync(e => Help(e) is { } h && h.dialogAnimator!.IsInState("In") && FrameAlpha(h.SceneObject) < 1f);
        await display.WaitUntilAsync(e => FrameAlpha(Help(e)!.SceneObject) == 1f);
        Assert.True(await display.QueryAsync(e => SceneObject.Find("HelpButton")!.FindChild("DownState")!.ActiveSelf));
        await PageFrames.NewestDrawnAsync(page, display);
        using (var shot = SKBitmap.Decode(await page.ScreenshotAsync()))
        {
            Assert.True(shot.GetPixel(640, 475).Red > 200, "the help page's frame is not on the page");
            // A point near the left edge, beside the frame. Undimmed, the background's green would
            // be about 77, so a value below 40 means that something dark lies over it.
            Assert.True(shot.GetPixel(60, 360).Green < 40, "the screen behind the help page is not dimmed");
        }
        await ShootAllSizesAsync(page, display, "help");
        await page.SetViewportSizeAsync(1280, 720);
        await display.WaitUntilAsync(e => e.Screen.Width == 1280);
        var gotIt = await display.QueryAsync(e => PagePoint(e, Help(e)!.SceneObject.FindChild("Frame/CloseButton")!));
        await page.Mouse.ClickAsync(gotIt.X, gotIt.Y);
        // Closing leaves the help dialog alive and switches off only its Frame, so the wait looks
        // at the frame and does not expect Help to return null, as the text dialog's wait does.
        await display.WaitUntilAsync(e => Help(e)!.dialogAnimator!.IsInState("Out") && !Help(e)!.SceneObject.FindChild("Frame")!.ActiveSelf);
        await PageFrames.NewestDrawnAsync(page, display);
        using (var shot = SKBitmap.Decode(await page.ScreenshotAsync()))
        {
            // The frame's cream gives a red above 200 and the bare background about 26, so 100
            // separates the two with room on both sides.
            Assert.True(shot.GetPixel(640, 300).Red < 100, "the help page is still on the page");
        }

        // The animated button plays its squeeze, then opens the store dialog, a confirm dialog played "On" and "Off".
        await page.Mouse.ClickAsync(640, 360 - VariantRow);
        await display.WaitUntilAsync(e => SettingStoreUpdateDialog.Instance is { } d && d.animator!.IsInState("On"));
        await display.WaitUntilAsync(e => FrameAlpha(SettingStoreUpdateDialog.Instance!.SceneObject) == 1f);
        var close = await display.QueryAsync(e => PagePoint(e, SettingStoreUpdateDialog.Instance!.SceneObject.FindChild("Frame/CloseButtonOnTopRight")!));
        await page.Mouse.ClickAsync(close.X, close.Y);
        // The "Off" state is waited for before the instance goes away, so a dialog that vanished
        // without its closing animation would fail here.
        await display.WaitUntilAsync(e => SettingStoreUpdateDialog.Instance is { } d && d.animator!.IsInState("Off"));
        await display.WaitUntilAsync(e => SettingStoreUpdateDialog.Instance is null);
        // One press must give exactly one dialog, and the click on the close button must not have
        // pressed the play button again.
        Assert.Equal(1, await display.QueryAsync(e => e.FindComponents<ProbeScreen>().Single().Played));

        // The options button slides the message dialog in from below; its OK button slides it out again.
        await page.Mouse.ClickAsync(640 + 200, 360 - VariantRow);
        await display.WaitUntilAsync(e => e.FindComponents<ProbeScreen>().Single().OptionsClicks == 1);
        // Catches the dialog on its way, above its hidden place but still below the middle; one
        // that jumped straight to its place would not be seen here.
        await display.WaitUntilAsync(e => Message(e) is { } m && m.Transform.Position.Y < 0f && m.Transform.Position.Y > MessageDialogTemplate.HiddenPlace.Y);
        // Its elastic slide swings about its place before it stops there: at rest, not merely near it.
        await display.WaitUntilAsync(e => Message(e) is { } m && MathF.Abs(m.Transform.Position.Y) < 0.5f && !Tween.IsTweening(m.SceneObject) && GenericDialogController.isDialogVisible);
        await ShootAllSizesAsync(page, display, "message");
        await page.SetViewportSizeAsync(1280, 720);
        // This dialog stands in the world, and its scale is waited for along with the screen's
        // width. The OK button's position, read before the scale is back at 1, would send the
        // click to the wrong spot.
        await display.WaitUntilAsync(e => e.Screen.Width == 1280 && Message(e)!.Transform.LocalScale.X == 1f);
        var ok = await display.QueryAsync(e => WorldPagePoint(e, Message(e)!.SceneObject.FindChild("OkButton")!.Transform.Position));
        await page.Mouse.ClickAsync(ok.X, ok.Y);
        // The message dialog is switched off and not destroyed, so Message, which also looks
        // through inactive objects, must still find it.
        await display.WaitUntilAsync(e => !GenericDialogController.isDialogVisible && !Message(e)!.SceneObject.ActiveSelf);
        // Compared exactly: the slide has to finish on the hidden place itself, from where the
        // next slide in would start.
        Assert.Equal(MessageDialogTemplate.HiddenPlace, await display.QueryAsync(e => Message(e)!.Transform.Position));

        // The immediate-mode resume button reports to the screen.
        await page.Mouse.ClickAsync(20 + 100, 20 + 28);
        await display.WaitUntilAsync(e => e.FindComponents<ProbeScreen>().Single().Resumes == 1);
    }

    [BrowserFact]
    public async Task The_store_update_dialog_and_the_logo_cover_show_on_the_page_and_the_dialog_closes_at_its_mark()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");

        // Shows the dialog directly, with no button involved, as this test is about its look and
        // its close mark. The returned true carries no meaning; QueryAsync is used here to run the
        // code against the engine.
        await display.QueryAsync(e =>
        {
            Instantiate<SettingStoreUpdateDialog>(e, "SettingStoreUpdateDialog").ShowNow();
            return true;
        });
        await ShootAllSizesAsync(page, display, "store-update");
        await page.SetViewportSizeAsync(1280, 720);
        await display.WaitUntilAsync(e => e.Screen.Width == 1280);
        var close = await display.QueryAsync(e => PagePoint(e, SettingStoreUpdateDialog.Instance!.SceneObject.FindChild("Frame/CloseButtonOnTopRight")!));
        await page.Mouse.ClickAsync(close.X, close.Y);
        await display.WaitUntilAsync(e => SettingStoreUpdateDialog.Instance is null);

        await display.QueryAsync(e =>
        {
            // StartAsync set this static to null before the scenes were set up, so an instance
            // found here was made since then.
            LogoSplashScreen.instance!.Show();
            return true;
        });
        await ShootAllSizesAsync(page, display, "logo-cover");
    }

    [BrowserFact]
    public async Task Going_to_the_background_pauses_the_game_under_a_notice_and_a_real_quit_ends_it_with_the_page_told()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");

        // The game's own quit is expected only to send it to the background: the page says so, the
        // screen is told once that it is paused, and QuitRequested stays open.
        await display.QueryAsync(_ =>
        {
            Util.CustomApplicationQuit();
            return true;
        });
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.inBackground");
        await display.WaitUntilAsync(e => e.FindComponents<ProbeScreen>().Single().Paused == 1);
        Assert.Contains(DisplayApp.BackgroundMessage, await page.InnerTextAsync("body"));
        Assert.False(display.App.QuitRequested.IsCompleted);

        // A click on the page brings the game back. The point (100, 100) lies below the resume
        // button, whose rectangle ends at y = 76, so that button is not pressed by it.
        await page.Mouse.ClickAsync(100, 100);
        await page.WaitForFunctionAsync("() => !mahjongDisplay.stats.inBackground");
        await display.WaitUntilAsync(e => e.FindComponents<ProbeScreen>().Single().Resumed == 1);

        // The real quit, in contrast, completes QuitRequested. That is only a request: the test
        // then stops the app itself, and after that the page must report that the game has ended.
        await display.QueryAsync(_ =>
        {
            AppActivity.Quit();
            return true;
        });
        await display.App.QuitRequested.WaitAsync(TimeSpan.FromSeconds(10));
        await display.App.StopAsync();
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.ended");
    }

    /// <summary>
    /// Starts a display with the probe scene for one test. The order matters: the statics are
    /// cleared before the set-up that may fill them again, and the scene is registered before it is
    /// loaded by name.
    /// </summary>
    private static Task<TestDisplay> StartAsync() => TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
    {
        // Other tests of this process leave these statics pointing into their own engines.
        SoundFxManager.mInstance = null;
        Toast.instance = null;
        LogoSplashScreen.instance = null;
        SettingStoreUpdateDialog.Instance = null;
        Program.SetUpScenes(engine);
        engine.Scenes.Catalog.Register(SceneName, _ => BuildScene());
        engine.Scenes.LoadScene(SceneName);
    });

    /// <summary>
    /// Makes a copy of a content template and returns the component on its root object. The
    /// template must exist and carry that component on the root; both are asserted with "!", so a
    /// wrong name gives a null failure in the test.
    /// </summary>
    private static T Instantiate<T>(EngineRuntime engine, string template) where T : Component =>
        SceneObject.Instantiate(ContentCatalog.LoadTemplate(engine, template)!).GetComponent<T>()!;

    /// <summary>What the page shows at the three sizes, each once the screen has run half a second at it (its animations done) and the page has drawn it.</summary>
    private static async Task ShootAllSizesAsync(IPage page, TestDisplay display, string name)
    {
        // The phone size comes last and is not undone, so a caller that goes on with fixed pixels
        // must set 1280 x 720 again and wait for it.
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (390, 844) })
        {
            await page.SetViewportSizeAsync(width, height);
            await display.WaitUntilAsync(e => e.Screen.Width == width && e.Screen.Height == height);
            // Counted from the first frame seen at the new size: if that is frame 200, the picture
            // waits for frame 231 at the earliest. Waiting on frames and not on the clock gives a
            // slow machine the same number of animation steps.
            var sized = await display.QueryAsync(e => e.Time.FrameCount);
            await display.WaitUntilAsync(e => e.Time.FrameCount > sized + 30);
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Shots, $"{name}-{width}x{height}.png") });
        }
    }

    /// <summary>
    /// Inactive objects are included because the dialog is switched off whenever it is hidden;
    /// without that, the checks after closing would get null.
    /// </summary>
    private static MessageDialogController? Message(EngineRuntime engine) => engine.FindComponents<MessageDialogController>(includeInactive: true).FirstOrDefault(d => !d.IsDestroyed);

    /// <summary>The page point (y down) of a world point seen by the main camera.</summary>
    private static Vector2 WorldPagePoint(EngineRuntime engine, Vector3 world)
    {
        // The engine's screen points count up from the bottom and the page's count down from the
        // top, so only y is turned over.
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, engine.Screen.Height - screen.Y);
    }

    private static HelpDialog? Help(EngineRuntime engine) => engine.FindComponents<HelpDialog>().FirstOrDefault(d => !d.IsDestroyed);

    /// <summary>
    /// Every dialog passed in must have a child named "Frame" with a CanvasGroup, as the fades are
    /// read from there.
    /// </summary>
    private static float FrameAlpha(SceneObject dialog) => dialog.FindChild("Frame")!.GetComponent<CanvasGroup>()!.Alpha;

    private static TextPopupDialog? Dialog(EngineRuntime engine) => engine.FindComponents<TextPopupDialog>().FirstOrDefault(d => !d.IsDestroyed);

    /// <summary>
    /// Null both when there is no toast and when there is one that is not shown, so a caller can
    /// wait for "no toast" without knowing which way it went.
    /// </summary>
    private static string? ToastText(EngineRuntime engine) =>
        Toast.instance is { } toast && toast.SceneObject.ActiveInHierarchy ? toast.messageTransform!.GetComponent<Text>()!.Value : null;

    /// <summary>The page point (y down) at the middle of an interface rectangle of an overlay canvas.</summary>
    private static Vector2 PagePoint(EngineRuntime engine, SceneObject obj)
    {
        // On an overlay canvas the world rectangle is already in screen pixels, so no camera takes
        // part. With a screen 720 high, a centre at y = 100 becomes page y 620.
        var rect = obj.GetComponent<RectTransform>()!.GetWorldRect();
        return new Vector2(rect.Center.X, engine.Screen.Height - rect.Center.Y);
    }

    private static void BuildScene()
    {
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // The orthographic size is half the visible height, so the view is 720 units high: one
        // pixel a unit on a page 720 high, and 1.5 on one 1080 high. The tests' fixed click points
        // depend on this number.
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 360f, BackgroundColor = new Color(0.1f, 0.3f, 0.2f) });
        new SceneObject("ScreenController").AddComponent<ProbeScreen>();
        var button = new SceneObject("OpenButton");
        button.Transform.Position = new Vector3(0f, 150f, 0f);
        button.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>("UI/button_wide") });
        button.AddComponent(new BoxCollider2D { Size = new Vector2(160f, 56f) });
        var down = new SceneObject("DownState");
        down.SetParent(button, false);
        // The sorting orders stack the pressed picture over the normal one and the label over
        // both, so the label stays readable while the button is down.
        down.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>("UI/button_wide_pressed"), SortingOrder = 1 });
        var label = new SceneObject("Text");
        label.SetParent(button, false);
        label.AddComponent(new TextMesh { FontSize = 22, CharacterSize = 10f, Anchor = TextAnchor.MiddleCenter, Alignment = TextMeshAlignment.Center, Color = Color.White, SortingOrder = 2 });
        // Added last, when the DownState and Text children are in place for it to find.
        button.AddComponent(new RubberButton { mLabel = "Show message" });

        // A row of the variants along the bottom: help, an animated button and options.
        VariantButton("HelpButton", -200f, "icon_help").AddComponent<InfoButton>();
        var play = VariantButton("PlayButton", 0f, "icon_shuffle");
        // The animator goes on before the button that plays it.
        play.AddComponent(UiAnimators.Animator(UiAnimators.AnimatedButtonClick()));
        play.AddComponent<AnimatedButton>();
        VariantButton("OptionsButton", 200f, "icon_options").AddComponent<OptionsButton>();
        var resume = new SceneObject("ResumeButton").AddComponent(new GGUIButton { buttonText = "Resume", position = new Rect(20f, 20f, 200f, 56f) });
        // This button calls its own delegate and does not go through HandleButtonClick. The screen
        // is looked up at the press, by the name given to its object above.
        resume.OnMouseDownDelegate += () => SceneObject.Find("ScreenController")!.GetComponent<ProbeScreen>()!.Resumes++;
        // A slide-in dialog is in the scene from the start: its first frame puts it in its hidden place.
        SceneObject.Instantiate(ContentCatalog.LoadTemplate(EngineRuntime.Current, "MessageDialog")!);
    }

    // Below the dialogs' frames: the interface's presses do not stop at the world's buttons beneath it.
    private const float VariantRow = -290f;

    /// <summary>
    /// Builds a round button with pictures and a 90 x 90 collider but no behaviour; the caller adds
    /// the button component to the returned object, once the children exist.
    /// </summary>
    private static SceneObject VariantButton(string name, float x, string icon)
    {
        var button = new SceneObject(name);
        button.Transform.Position = new Vector3(x, VariantRow, 0f);
        button.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>("UI/button_round") });
        button.AddComponent(new BoxCollider2D { Size = new Vector2(90f, 90f) });
        // DownState and Highlighter share one picture and one order, and the icon is drawn over
        // both. The child names matter: the help test reads DownState to see that the button stays
        // lit.
        foreach (var (child, picture, order) in new[] { ("DownState", "button_round_pressed", 1), ("Highlighter", "button_round_pressed", 1), ("Icon", icon, 2) })
        {
            var part = new SceneObject(child);
            part.SetParent(button, false);
            part.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>("UI/" + picture), SortingOrder = order });
        }
        return button;
    }

    /// <summary>The probe scene's screen: its button opens the text dialog and a toast.</summary>
    private sealed class ProbeScreen : IButtonHandler
    {
        public const string ToastMessage = "Progress saved";

        /// <summary>
        /// The counters let a test tell one press from two or none. They are raised as the engine
        /// runs and read through QueryAsync.
        /// </summary>
        public int Opened { get; private set; }

        public int Paused { get; private set; }

        public int Resumed { get; private set; }

        public int OptionsClicks { get; private set; }

        public int Played { get; private set; }

        /// <summary>
        /// Unlike the other counters this one can be set from outside, because the resume button's
        /// delegate in BuildScene raises it.
        /// </summary>
        public int Resumes { get; set; }

        /// <summary>
        /// Called for both directions, so one trip to the background and back must leave Paused and
        /// Resumed at one each.
        /// </summary>
        public override void OnAppPaused(bool paused)
        {
            if (paused)
            {
                Paused++;
            }
            else
            {
                Resumed++;
            }
        }

        public override void HandleButtonClick(GenericButton button)
        {
            switch (button.Name)
            {
                case "HelpButton":
                    // A help page that was closed is still in the scene with its frame off, so it
                    // is found and shown again; a new one is made only when none is found.
                    var help = SceneObject.FindObjectOfType<HelpDialog>() ?? SceneObject.Instantiate(ContentCatalog.LoadTemplate(EngineRuntime.Current, "HelpDialog")!).GetComponent<HelpDialog>()!;
                    help.Show();
                    return;
                case "PlayButton":
                    Played++;
                    // A new copy for every press, since closing this dialog leaves its Instance
                    // null.
                    SceneObject.Instantiate(ContentCatalog.LoadTemplate(EngineRuntime.Current, "SettingStoreUpdateDialog")!).GetComponent<SettingStoreUpdateDialog>()!.ShowNow();
                    return;
                case "OptionsButton":
                    OptionsClicks++;
                    // The dialog is never created here: BuildScene put it in the scene, and it may
                    // be inactive while hidden, so the search must include inactive objects or it
                    // would find nothing.
                    var message = SceneObject.FindObjectOfType<MessageDialogController>(includeInactive: true)!;
                    message.SceneObject.FindChild("Title")!.GetComponent<TextMesh>()!.Text = "Options";
                    message.Show(true, false, "Sound, music and tiles live here.");
                    return;
                // Catches every other name, so only "OpenButton" gets past the switch to the text
                // dialog and the toast below.
                case not "OpenButton":
                    return;
            }
            Opened++;
            var template = ContentCatalog.LoadTemplate(EngineRuntime.Current, "TextDialog")!;
            SceneObject.Instantiate(template).GetComponent<TextPopupDialog>()!
                .ShowNow("Well played", "You cleared the board in 4:32 with two hints to spare.");
            Toast.ShowToastMessage(ToastMessage, 60f);
        }
    }
}
