using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>A background and a tile set chosen through the options board on the page, by pointer and by touch.</summary>
public sealed class LooksPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(LooksPageTests));

    [BrowserFact]
    public async Task A_background_and_a_tile_set_are_chosen_on_the_options_board_and_the_board_shows_them()
    {
        await using var board = await BoardPage.OpenAsync(fixture, engine =>
        {
            LoadBoard(engine, 42);
        }, touch: true);
        var (display, page) = board;
        await display.WaitUntilAsync(e => !Board(e)!.mIsAnimatingBoardEntry);
        Assert.Equal("ab_background/background_" + (await display.QueryAsync(_ => BackgroundRandomizer.bgrIndex) + 1) + ".png", await display.QueryAsync(Shown));

        // Backgrounds: before any choice the board shows its random one and no button is marked; one is taken by the
        // pointer and shows behind the board at once.
        await ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
        await ClickAsync(page, display, "BackgroundsButton");
        await display.WaitUntilAsync(e => Find(e, TileChoicePanels.BackgroundChooserName) is { ActiveInHierarchy: true }
            && !e.FindComponents<BackgroundButton>().Any(b => b.selectedStateLayer is { ActiveSelf: true }) && ChoicesAtRest<BackgroundButton>(e));
        await ClickAsync(page, display, "BackgroundButton7");
        await display.WaitUntilAsync(e => Marked<BackgroundButton>(e) == "BackgroundButton7" && Shown(e) == "ab_background/background_7.png");
        Assert.Equal("BackgroundButton7", await display.QueryAsync(_ => Preferences.GetString(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME)));
        await Shot(page, display, "backgrounds");
        await ClickAsync(page, display, "CloseBackgroundsButton");
        await display.WaitUntilAsync(e => !Find(e, TileChoicePanels.BackgroundChooserName)!.ActiveSelf);

        // Tile sets: the board's set is marked; a tap on another covers the board, then swaps every face and closes it.
        await ClickAsync(page, display, "SwapTileSetButton");
        var current = await display.QueryAsync(e => TileSetButton.NAME_PREFIX + Board(e)!.tileSpritesSet!.SceneObject.Name[BoardScreenController.TILE_SET_RESOURCE_PREFIX.Length..]);
        Assert.NotEqual("TileSetButton4", current);
        await display.WaitUntilAsync(e => Marked<TileSetButton>(e) == current && ChoicesAtRest<TileSetButton>(e));
        await Shot(page, display, "tilesets");
        await TapAsync(page, display, "TileSetButton4");
        await display.WaitUntilAsync(e => Find(e, TileChoicePanels.PleaseWaitName) is { ActiveSelf: true });
        await Shot(page, display, "wait", settle: false);
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.optionsDialogController!.IsVisible() && b.tileSpritesSet!.SceneObject.Name == "TileSetLumivale4"
            && b.mUnmatchedTileControllersArray.All(t => t.GetComponent<TileController2D>()!.GetFaceSprite()!.TextureId.Contains("ink", StringComparison.Ordinal)));
        Assert.Equal("4", await display.QueryAsync(_ => LevelManager.GetString(SaveManager.KEY_SELECTED_TILE_SET_NAME, "", false)));
        await Shot(page, display, "chosen");

        // The next board scene starts with the stored background.
        await display.QueryAsync(e =>
        {
            e.Scenes.LoadScene(GameScene.Name);
            return true;
        });
        await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && Shown(e) == "ab_background/background_7.png", 20);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    /// <summary>A panel of the options board, shown or not.</summary>
    private static SceneObject? Find(EngineRuntime engine, string name) => Board(engine)!.optionsDialogController!.SceneObject.FindChild(name);

    private static string? Shown(EngineRuntime engine) =>
        engine.FindComponents<ChosenBackground>().Single().GetComponentInChildren<SpriteRenderer>()?.Sprite?.TextureId;

    /// <summary>The one button of that kind that shows as chosen; none when no button or more than one does.</summary>
    private static string? Marked<T>(EngineRuntime engine) where T : SelectableButton
    {
        var marked = engine.FindComponents<T>().Where(b => b.SceneObject.ActiveInHierarchy && b.selectedStateLayer is { ActiveSelf: true }).ToList();
        return marked.Count == 1 ? marked[0].Name : null;
    }

    private static async Task TapAsync(IPage page, TestDisplay display, string name)
    {
        var at = await CentreAsync(display, name);
        await page.Touchscreen.TapAsync(at.X, at.Y);
    }

    /// <summary>What the page shows now at the three screen sizes; a passing state is taken once, as it stands.</summary>
    private static async Task Shot(IPage page, TestDisplay display, string what, bool settle = true)
    {
        if (!settle)
        {
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/page-{what}.png" });
            return;
        }
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-{what}-{w}x{h}.png");
    }
}
