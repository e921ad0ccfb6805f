using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Microsoft.Playwright;
using SkiaSharp;

namespace Mahjong.App.Tests.Browser;

/// <summary>The toolkit on the page: a rubber button pressed with the pointer opens the text dialog and a toast; both close by pointer.</summary>
[Collection(BrowserCollection.Name)]
public sealed class ToolkitPageTests(BrowserFixture fixture)
{
    private const string SceneName = "ToolkitProbe";
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "shots-ui16");

    [BrowserFact]
    public async Task A_button_opens_a_dialog_and_a_toast_that_the_pointer_closes_again()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");

        // The button's middle: 150 world units (one a pixel at this height) above the centre.
        await page.Mouse.ClickAsync(640, 360 - 150);
        Assert.True(await EventuallyAsync(display, e => Dialog(e) is { } d && d.SceneObject.ActiveInHierarchy && ToastText(e) == ProbeScreen.ToastMessage));
        // On the page: the cream frame at the middle and the dark toast band near the bottom.
        await page.WaitForTimeoutAsync(400);
        using (var shot = SKBitmap.Decode(await page.ScreenshotAsync()))
        {
            Assert.True(shot.GetPixel(640, 290).Red > 200, "the dialog's frame is not on the page");
            Assert.True(shot.GetPixel(500, 648).Red < 40 && shot.GetPixel(500, 648).Green < 40, "the toast is not on the page");
        }
        await ShootAllSizesAsync(page, display, "dialog");

        var close = await display.QueryAsync(e => PagePoint(e, Dialog(e)!.SceneObject.FindChild("Frame/CloseButton")!));
        await page.Mouse.ClickAsync(close.X, close.Y);
        Assert.True(await EventuallyAsync(display, e => Dialog(e) is null));
        Assert.Equal(ProbeScreen.ToastMessage, await display.QueryAsync(ToastText));

        var toast = await display.QueryAsync(e => PagePoint(e, Toast.instance!.SceneObject.FindChild("Background")!));
        await page.Mouse.ClickAsync(toast.X, toast.Y);
        Assert.True(await EventuallyAsync(display, e => ToastText(e) is null));
        Assert.Equal(1, await display.QueryAsync(e => e.FindComponents<ProbeScreen>().Single().Opened));
    }

    [BrowserFact]
    public async Task The_store_update_dialog_and_the_logo_cover_show_on_the_page_and_the_dialog_closes_at_its_mark()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");

        await display.QueryAsync(e =>
        {
            Instantiate<SettingStoreUpdateDialog>(e, "SettingStoreUpdateDialog").ShowNow();
            return true;
        });
        await ShootAllSizesAsync(page, display, "store-update");
        await page.SetViewportSizeAsync(1280, 720);
        Assert.True(await EventuallyAsync(display, e => e.Screen.Width == 1280));
        var close = await display.QueryAsync(e => PagePoint(e, SettingStoreUpdateDialog.Instance!.SceneObject.FindChild("Frame/CloseButtonOnTopRight")!));
        await page.Mouse.ClickAsync(close.X, close.Y);
        Assert.True(await EventuallyAsync(display, e => SettingStoreUpdateDialog.Instance is null));

        await display.QueryAsync(e =>
        {
            Instantiate<LogoSplashScreen>(e, "LogoSplashScreen").Show();
            return true;
        });
        await ShootAllSizesAsync(page, display, "logo-cover");
    }

    [BrowserFact]
    public async Task Going_to_the_background_pauses_the_game_under_a_notice_and_a_real_quit_ends_it_with_the_page_told()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.framesDrawn > 0");

        await display.QueryAsync(_ =>
        {
            Util.CustomApplicationQuit();
            return true;
        });
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.inBackground");
        Assert.True(await EventuallyAsync(display, e => e.FindComponents<ProbeScreen>().Single().Paused == 1));
        Assert.Contains(DisplayApp.BackgroundMessage, await page.InnerTextAsync("body"));
        Assert.False(display.App.QuitRequested.IsCompleted);

        await page.Mouse.ClickAsync(100, 100);
        await page.WaitForFunctionAsync("() => !mahjongDisplay.stats.inBackground");
        Assert.True(await EventuallyAsync(display, e => e.FindComponents<ProbeScreen>().Single().Resumed == 1));

        await display.QueryAsync(_ =>
        {
            AppActivity.Quit();
            return true;
        });
        await display.App.QuitRequested.WaitAsync(TimeSpan.FromSeconds(10));
        await display.App.StopAsync();
        await page.WaitForFunctionAsync("() => mahjongDisplay.stats.ended");
    }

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

    private static T Instantiate<T>(EngineRuntime engine, string template) where T : Component =>
        SceneObject.Instantiate(ContentCatalog.LoadTemplate(engine, template)!).GetComponent<T>()!;

    private static async Task ShootAllSizesAsync(IPage page, TestDisplay display, string name)
    {
        Directory.CreateDirectory(Shots);
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (390, 844) })
        {
            await page.SetViewportSizeAsync(width, height);
            Assert.True(await EventuallyAsync(display, e => e.Screen.Width == width && e.Screen.Height == height));
            await page.WaitForTimeoutAsync(400);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Shots, $"{name}-{width}x{height}.png") });
        }
    }

    private static TextPopupDialog? Dialog(EngineRuntime engine) => engine.FindComponents<TextPopupDialog>().FirstOrDefault(d => !d.IsDestroyed);

    private static string? ToastText(EngineRuntime engine) =>
        Toast.instance is { } toast && toast.SceneObject.ActiveInHierarchy ? toast.messageTransform!.GetComponent<Text>()!.Value : null;

    /// <summary>The page point (y down) at the middle of an interface rectangle of an overlay canvas.</summary>
    private static Vector2 PagePoint(EngineRuntime engine, SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>()!.GetWorldRect();
        return new Vector2(rect.Center.X, engine.Screen.Height - rect.Center.Y);
    }

    private static async Task<bool> EventuallyAsync(TestDisplay display, Func<EngineRuntime, bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < end)
        {
            if (await display.QueryAsync(condition))
            {
                return true;
            }
            await Task.Delay(30);
        }
        return false;
    }

    private static void BuildScene()
    {
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 360f, BackgroundColor = new Color(0.1f, 0.3f, 0.2f) });
        new SceneObject("ScreenController").AddComponent<ProbeScreen>();
        var button = new SceneObject("OpenButton");
        button.Transform.Position = new Vector3(0f, 150f, 0f);
        button.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>("UI/button_wide") });
        button.AddComponent(new BoxCollider2D { Size = new Vector2(160f, 56f) });
        var down = new SceneObject("DownState");
        down.SetParent(button, false);
        down.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>("UI/button_wide_pressed"), SortingOrder = 1 });
        var label = new SceneObject("Text");
        label.SetParent(button, false);
        label.AddComponent(new TextMesh { FontSize = 22, CharacterSize = 10f, Anchor = TextAnchor.MiddleCenter, Alignment = TextMeshAlignment.Center, Color = Color.White, SortingOrder = 2 });
        button.AddComponent(new RubberButton { mLabel = "Show message" });
    }

    /// <summary>The probe scene's screen: its button opens the text dialog and a toast.</summary>
    private sealed class ProbeScreen : IButtonHandler
    {
        public const string ToastMessage = "Progress saved";

        public int Opened { get; private set; }

        public int Paused { get; private set; }

        public int Resumed { get; private set; }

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
            if (button.Name != "OpenButton")
            {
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
