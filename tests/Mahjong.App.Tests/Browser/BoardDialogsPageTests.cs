/*
 * Opens the board's shuffling dialog and its options board on a real page, and checks both their
 * layout and the state of the game behind them. Each test starts its own game on level 42, presses
 * buttons by object name through BoardPage's helpers, and waits on engine conditions rather than
 * on fixed delays. Steps depend on one another: a dialog must be at rest before it is measured,
 * and closed before the board is pressed again. The helpers at the end measure the shuffling frame
 * and the colours row, and take the screenshots.
 */
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The shuffling dialog over a reshuffle started on the page, the back key waiting for it, and the options board's buttons.</summary>
public sealed class BoardDialogsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(BoardDialogsPageTests));

    [BrowserFact]
    public async Task The_shuffle_button_shows_the_shuffling_dialog_until_the_reshuffled_tiles_are_in_play()
    {
        // The loop below shuffles once at each of three sizes, so the board is given three
        // shuffles before its scene loads.
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 42, before: () => BoardScreenController.DEFAULT_NUMBER_OF_SHUFFLES = 3));
        var (display, page) = board;
        var tiles = await display.QueryAsync(e => Board(e)!.mUnmatchedTileControllersArray.Count);

        // A shuffle pressed at each size; the game's clock is held while the dialog is shot, and the deal goes on after.
        var shuffles = 0;
        foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            // The new size must have reached the board and the bar must be fully in view, since
            // the resize can move the button about to be pressed.
            await display.WaitUntilAsync(e => Board(e) is { } b && b.lastScreenWidth == w && b.lastScreenHeight == h && !b.IsBuildingBoard()
                && b.gameUI!.InView >= 1f, describe: _ => $"viewport {w}x{h}");
            await ClickAsync(page, display, "ShuffleButton");
            // Both are asked for, so that the clock is stopped while the reshuffle is under way
            // and not after it.
            await display.WaitUntilAsync(e => Board(e)!.shufflingDialog!.IsShown && Board(e)!.mIsGeneratingBoard);
            // Holding game time keeps the dialog up for the shot and the measuring. Frames still
            // run, so the waits on the frame count below go on working.
            await display.QueryAsync(e => e.Time.TimeScale = 0f);
            var drawn = await display.QueryAsync(e => e.Time.FrameCount);
            await display.WaitUntilAsync(e => e.Time.FrameCount > drawn + 5);
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/page-shuffling-{w}x{h}.png" });
            Assert.True(await display.QueryAsync(e => Board(e)!.shufflingDialog!.IsShown));
            await AssertFrameFitsItsTextAsync(display);
            await display.QueryAsync(e => e.Time.TimeScale = 1f);

            // The back key waits for the reshuffle: the board stays, and no options board opens over the deal.
            await page.Keyboard.DownAsync("Escape");
            // The press travels from the page to the engine, so the frames are counted only from
            // when the engine sees the key down. At least four more then pass with it held, which
            // gives the board time to react wrongly.
            await display.WaitUntilAsync(e => e.Input.GetKey(KeyCode.Escape), describe: _ => "the back key held");
            var held = await display.QueryAsync(e => e.Time.FrameCount);
            await display.WaitUntilAsync(e => e.Time.FrameCount > held + 3);
            await page.Keyboard.UpAsync("Escape");
            // The pair reads as board present, options board not visible. A missing board or
            // dialog makes the second value false instead of throwing, which is why the first is
            // checked beside it.
            Assert.Equal((true, false), await display.QueryAsync(e => (Board(e) is not null, Board(e)?.optionsDialogController?.IsVisible() == true)));

            shuffles++;
            // The used count must equal the presses so far (1, 2, then 3), and the number of
            // unmatched tiles must be what it was before the first shuffle: a reshuffle moves
            // tiles but removes none.
            await display.WaitUntilAsync(e => Board(e) is { } b && !b.shufflingDialog!.IsShown && !b.IsBuildingBoard() && b.isShuffleUsedCount == shuffles
                && b.mUnmatchedTileControllersArray.Count == tiles
                // Every tile shows again, but one its neighbours hide all round.
                && b.mUnmatchedTileControllersArray.All(t => t.SceneObject.ActiveSelf != b.IsHiddenCompletely(t) && !t.isMatched()), 20);
        }
        await Shot(page, display, "shuffled");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_options_boards_buttons_leave_room_around_their_labels_and_the_board_closes_by_continue()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 42));
        var (display, page) = board;
        await ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());

        // Each label, as the page's fonts measure it, keeps clear of the rounded ends of its button (the sliders and
        // switches carry no label of their own).
        var labels = await display.QueryAsync(e => Board(e)!.optionsDialogController!.GetComponentsInChildren<DialogKeyButton>(includeInactive: true)
            .Where(b => b.SceneObject.FindChild("Label") is not null)
            .Select(b => (b.Name, Label: b.SceneObject.FindChild("Label")!.GetComponent<Text>()!.PreferredWidth, Box: b.GetComponent<RectTransform>()!.Rect))
            .ToList());
        // Undo, hidden until the board has a move to take back, is measured too.
        Assert.Equal(8, labels.Count);
        // Two thirds of the button's height is kept free, a third at each end for a centred label:
        // in a button 300 by 90 the label may be at most 240 wide.
        Assert.All(labels, l => Assert.True(l.Label <= l.Box.Width - (l.Box.Height * 2f / 3f),
            $"{l.Name}: a label {l.Label:0} wide in a button {l.Box.Width:0} by {l.Box.Height:0}"));
        await Shot(page, display, "options");

        await ClickAsync(page, display, "CloseOptionsDialogButton");
        await display.WaitUntilAsync(e => !Board(e)!.optionsDialogController!.IsVisible() && Board(e)!.gameUI!.IsShown);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_options_boards_undo_shows_exactly_when_the_board_can_undo_and_undoes_the_last_pair()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 42));
        var (display, page) = board;
        // Looks for an object that is active along with all its parents, so a hidden button and a
        // closed options board both count as not shown.
        bool UndoShown(EngineRuntime e) => e.FindComponents<RectTransform>().Any(r => r.SceneObject.Name == "UndoLastMoveButton" && r.SceneObject.ActiveInHierarchy);

        await ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
        Assert.False(await display.QueryAsync(UndoShown), "nothing to undo yet");
        await Shot(page, display, "options-nothing-to-undo");
        // Alone in its row, the colours button stands in the frame's middle, as the page lays it out.
        await AssertColoursRowCentredAsync(page, display);
        await ClickAsync(page, display, "CloseOptionsDialogButton");
        await display.WaitUntilAsync(e => !Board(e)!.optionsDialogController!.IsVisible() && Board(e)!.gameUI!.IsShown);

        // The tiles themselves are kept, not their places, so the same two can be asked after the
        // undo whether they are matched.
        var pair = await display.QueryAsync(e => Board(e)!.mPairsArray.Select(p => (p.tile1!, p.tile2!)).First());
        await PlayPairAsync(page, display, pair, touch: false);
        await ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
        Assert.True(await display.QueryAsync(UndoShown), "a pair to undo");
        await Shot(page, display, "options-undo");
        await AssertColoursRowCentredAsync(page, display);
        await ClickAsync(page, display, "UndoLastMoveButton");
        // Undo must free both tiles and close the options board by itself; the next press on the
        // options button relies on it being closed.
        await display.WaitUntilAsync(e => !pair.Item1.isMatched() && !pair.Item2.isMatched() && !Board(e)!.optionsDialogController!.IsVisible());

        await ClickAsync(page, display, "OptionsButton");
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible());
        Assert.False(await display.QueryAsync(UndoShown), "the only pair undone");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    [BrowserFact]
    public async Task The_options_board_slides_up_into_the_middle_and_back_down()
    {
        await using var board = await OpenAsync(fixture, engine => LoadBoard(engine, 42));
        var (display, page) = board;
        // The panel's height relative to its resting place: 0 is in place, below 0 is lower on the
        // screen.
        static float Y(EngineRuntime e) => Board(e)!.optionsDialogController!.slidePanel!.AnchoredPosition.Y;

        await ClickAsync(page, display, "OptionsButton");
        // The options board counts as visible from the start of its slide, so visible together
        // with a negative height means it is caught on its way up.
        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.IsVisible() && Y(e) < 0f, what: "the frame on its way up");
        await StillAsync(display);
        Assert.Equal(0f, await display.QueryAsync(Y));

        // Its buttons take presses once it is in place; on the way down it still shows, then goes.
        await ClickAsync(page, display, "CloseOptionsDialogButton");
        // Closing turns IsVisible off at once, while the object stays active until the slide ends.
        // This state between the two proves that the board slides out and does not just vanish.
        await display.WaitUntilAsync(e => !Board(e)!.optionsDialogController!.IsVisible() && Board(e)!.optionsDialogController!.SceneObject.ActiveSelf && Y(e) < 0f,
            what: "the frame on its way down");
        await display.WaitUntilAsync(e => !Board(e)!.optionsDialogController!.SceneObject.ActiveSelf, what: "the board gone");
        // The panel has to end more than half the canvas height below the middle: on a canvas 720
        // high, lower than -360.
        Assert.True(await display.QueryAsync(e => Y(e) < -Board(e)!.optionsDialogController!.GetComponent<RectTransform>()!.Size.Y / 2f));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    // The shuffling message's frame closes round its title and its line, in canvas units: a margin inside the frame's
    // border above the title and below the line as drawn (centred in its rectangle), no empty band, every line shown.
    private static async Task AssertFrameFitsItsTextAsync(TestDisplay display)
    {
        var (frame, title, text, lines) = await display.QueryAsync(e =>
        {
            var dialog = Board(e)!.shufflingDialog!;
            // World rectangles grow with the canvas scale, so they are divided by it to let one
            // set of limits serve each page size: 200 wide at a scale of 0.5 is 400 canvas units.
            var scale = dialog.SceneObject.GetComponent<RectTransform>()!.Canvas!.RootCanvas.ScaleFactor;
            RectTransform Named(string name) => dialog.GetComponentsInChildren<RectTransform>().First(r => r.SceneObject.Name == name);
            Rect Of(string name) => Named(name).GetWorldRect() is var r ? new Rect(r.XMin / scale, r.YMin / scale, r.Width / scale, r.Height / scale) : default;
            var line = Named("Text").GetComponent<Text>()!;
            var box = Of("Text");
            var centre = box.YMin + (box.Height / 2f);
            // The drawn lines are taken as centred in their box: a box from 100 to 180 has its
            // centre at 140, so text 60 high runs from 110 to 170, and it fits because 60 is
            // within 80.5.
            return (Of("Frame"), Of("Title"), box, (Bottom: centre - (line.PreferredHeight / 2f), Top: centre + (line.PreferredHeight / 2f), Fit: line.PreferredHeight <= box.Height + 0.5f));
        });
        // Y grows upward, so this is the gap under the last line and the next is the gap over the
        // title. The upper limits are what rule out an empty band.
        Assert.InRange(lines.Bottom - frame.YMin, 24f, 64f);
        Assert.InRange(frame.YMax - title.YMax, 24f, 64f);
        Assert.InRange(title.YMin - lines.Top, 0f, 24f);
        Assert.True(lines.Fit, "the text's lines all fit its rectangle");
        Assert.InRange(text.XMin - frame.XMin, 40f, 100f);
        Assert.InRange(frame.XMax - text.XMax, 40f, 100f);
    }

    /// <summary>
    /// At each size, what shows of the colours and undo row is centred on the options frame, within a page pixel,
    /// and nothing in it overlaps.
    /// </summary>
    private static async Task AssertColoursRowCentredAsync(IPage page, TestDisplay display)
    {
        foreach (var (w, h) in ((int, int)[])[(1920, 1080), (390, 844), (1280, 720)])
        {
            await page.SetViewportSizeAsync(w, h);
            // The options board keeps its own record of the screen size it was laid out for, so
            // that is awaited here and not the board's.
            await display.WaitUntilAsync(e => Board(e)!.optionsDialogController is { } o && o.lastScreenWidth == w && o.lastScreenHeight == h, describe: _ => $"viewport {w}x{h}");
            await StillAsync(display);
            var (frame, row) = await display.QueryAsync(e =>
            {
                Rect Of(RectTransform r) => r.GetWorldRect();
                // Sorted by left edge, so the first and last entries bound the row and neighbours
                // in the list are neighbours on the screen.
                var shown = e.FindComponents<RectTransform>().Where(r => r.SceneObject.ActiveInHierarchy && r.SceneObject.Name is "SaturationButton" or "UndoLastMoveButton")
                    .Select(Of).OrderBy(r => r.XMin).ToList();
                // The parent's name is needed as well, because other dialogs have a Frame too, the
                // shuffling one among them.
                var options = e.FindComponents<RectTransform>().Single(r => r.SceneObject.ActiveInHierarchy && r.SceneObject.Name == "Frame" && r.SceneObject.Parent!.Name == "OptionsBoard");
                return (Of(options), shown);
            });
            Assert.NotEmpty(row);
            // Midway between the row's outer edges, whether one button shows or two: edges at 400
            // and 880 give 640, the centre of a 1280 page.
            var middle = (row[0].XMin + row[^1].XMax) / 2f;
            Assert.True(MathF.Abs(middle - frame.Center.X) <= 1f, $"at {w}x{h} the row's middle {middle:0.0} is off the frame's {frame.Center.X:0.0}: {string.Join(", ", row)}");
            // Pairs each button with the next one to its right; a lone button makes no pairs and
            // passes.
            Assert.True(row.Zip(row.Skip(1)).All(p => p.First.XMax <= p.Second.XMin), $"at {w}x{h} the row overlaps: {string.Join(", ", row)}");
        }
    }

    /// <summary>
    /// The last size shot is 1280x720, the size the page opened with, so a test can go on pressing
    /// buttons afterwards as if the page had not been resized.
    /// </summary>
    private static Task Shot(IPage page, TestDisplay display, string what) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/page-{what}-{w}x{h}.png");
}
