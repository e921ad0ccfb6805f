using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens.Title;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The title's options board on the page: worked by the keys alone, it opens the consent dialog and the backup screen.</summary>
[Collection(BrowserCollection.Name)]
public sealed class OptionsBoardPageTests(BrowserFixture fixture)
{
    private static readonly string Shots = ShotFolder.For(nameof(OptionsBoardPageTests));

    [BrowserFact]
    public async Task The_titles_options_board_opens_the_consent_dialog_and_the_backup_screen_by_keys()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await StartAsync();
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        await display.WaitUntilAsync(e => LaidOut(e, 1280, 720), 20);

        await ClickAsync(page, display, "OptionsIcon");
        await display.WaitUntilAsync(e => Title(e)!.optionsDialogController!.IsVisible());
        await page.Keyboard.PressAsync("ArrowDown");
        await display.WaitUntilAsync(e => Marked(e) == "GDPRButton");
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/title-options-{w}x{h}.png",
            (e, w, h) => Title(e)!.optionsDialogController!.lastScreenWidth == w && Title(e)!.optionsDialogController!.lastScreenHeight == h, frames: 40);

        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => GDPRDialogController.Instance is not null);
        await display.QueryAsync(e =>
        {
            GDPRDialogController.StaticInitiateSelfDestruct();
            return true;
        });
        await display.WaitUntilAsync(e => GDPRDialogController.Instance is null);

        await page.Keyboard.PressAsync("ArrowDown");
        await display.WaitUntilAsync(e => Marked(e) == "BackupAndRestoreButton");
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => e.Scenes.ActiveSceneName == "BackupScene", 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static Task<TestDisplay> StartAsync() => TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
    {
        Program.SetUpScenes(engine, 1);
        using var scope = engine.MakeCurrent();
        engine.Scenes.LoadScene(TitleScene.Name);
    });

    private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();

    private static bool LaidOut(EngineRuntime engine, int width, int height) =>
        Title(engine) is { } t && t.titleBoardController!.lastScreenWidth == width && t.titleBoardController.lastScreenHeight == height;

    private static bool LaidOut(EngineRuntime engine, int width, int height, int _) => LaidOut(engine, width, height);

    private static string? Marked(EngineRuntime engine) =>
        engine.FindComponents<DialogKeyButton>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.highlighter is { ActiveInHierarchy: true })?.Name;
}
