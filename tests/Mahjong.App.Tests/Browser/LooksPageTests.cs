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
        var random = "ab_background/background_" + (await display.QueryAsync(_ => BackgroundRandomizer.bgrIndex) + 1) + ".png";
        Assert.Equal(random, await display.QueryAsync(Shown));

        // Backgrounds: before any choice the board shows its random one and the stored default, the first, is marked;
        // one is taken by the pointer and shows behind the board at once.
        await ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
        await ClickAsync(page, display, "BackgroundsButton");
        await display.WaitUntilAsync(e => Find(e, TileChoicePanels.BackgroundChooserName) is { ActiveInHierarchy: true } && ChoicesAtRest<BackgroundButton>(e));
        Assert.Equal("BackgroundButton1", await display.QueryAsync(Marked<BackgroundButton>));
        Assert.Equal(random, await display.QueryAsync(Shown));
        await Shot(page, display, "backgrounds-default");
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
        await AssertEachSetShowsATileAsync(page, display);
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

    /// <summary>
    /// Each tile-set choice shows a whole tile of its set, not a bare face: in the card's left part, beside its name,
    /// most pixels as drawn differ from the card's own colour (a face alone covers a fifth of them).
    /// </summary>
    private static async Task AssertEachSetShowsATileAsync(IPage page, TestDisplay display)
    {
        var cards = await display.QueryAsync(e => e.FindComponents<TileSetButton>().Where(b => b.SceneObject.ActiveInHierarchy).Select(b =>
        {
            var corners = new System.Numerics.Vector3[4];
            b.GetComponent<Mahjong.Engine.UI.RectTransform>()!.GetWorldCorners(corners);
            var (low, high) = (OnPage(e, corners[0]), OnPage(e, corners[2]));
            return (b.Name, Left: (int)low.X, Top: (int)high.Y, Right: (int)high.X, Bottom: (int)low.Y);
        }).ToList());
        Assert.Equal(4, cards.Count);
        await PageFrames.NewestDrawnAsync(page, display);
        using var shot = SkiaSharp.SKBitmap.Decode(await page.ScreenshotAsync());
        var ground = shot.GetPixel(cards[0].Right - 3, cards[0].Top + 3);
        foreach (var (name, left, top, right, bottom) in cards)
        {
            var (covered, all) = (0, 0);
            for (var y = top + 2; y < bottom - 2; y++)
            {
                for (var x = left + 2; x < left + ((right - left) * 45 / 100); x++)
                {
                    var c = shot.GetPixel(x, y);
                    all++;
                    covered += Math.Abs(c.Red - ground.Red) + Math.Abs(c.Green - ground.Green) + Math.Abs(c.Blue - ground.Blue) > 30 ? 1 : 0;
                }
            }
            Assert.True(covered > all * 0.45, $"{name}: {covered} of {all} pixels beside its name show the tile");
        }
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
