/*
 * Measures, in a touch browser page of 390 x 844, whether controls are large enough to tap and
 * their texts large enough to read. For each screen name OpenAsync starts a display, loads the
 * scene, taps through to the wanted board or panel and waits until the layout has settled; it
 * returns the name of the object to measure under, or null for the whole screen. Measure then
 * collects sizes from the engine's own layout, and the test lists whatever falls short. The plain
 * board also gets a tap beside a button's picture, and the colours panel a check that nothing
 * sticks out.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;
using Microsoft.Playwright;
using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// On a phone, every control a player must hit is at least 44 x 44 page pixels and its text, with the bar's count
/// badges, at least 12, as the page lays them out: the title, level selection, the board with its top bar, their
/// options boards and the board's colours panel.
/// </summary>
public sealed class TouchTargetsPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(TouchTargetsPageTests));

    private const float MinTarget = 44f;
    private const float MinText = 12f;

    /// <summary>
    /// Serves both as the object to measure under and as the sign that the Outside check applies.
    /// </summary>
    private const string ColoursPanel = "SaturationPanel";

    /// <summary>
    /// The start of a name picks the scene: "board" loads the board, "title" the title, and
    /// anything else level selection. A new name also needs its own case in OpenAsync, or it falls
    /// into the branch that waits for the board.
    /// </summary>
    public static TheoryData<string> Screens => ["title", "title-options", "levels", "levels-options", "board", "board-options", "board-colours"];

    [BrowserTheory]
    [MemberData(nameof(Screens))]
    public async Task On_a_phone_every_control_is_big_enough_to_tap_and_its_text_to_read(string screen)
    {
        Directory.CreateDirectory(Shots);
        // The display and the context now belong to this test; the "await using" lines close the
        // context first and the display after it.
        var (display, page, context, root) = await OpenAsync(screen);
        await using (display)
        await using (context)
        {
            await PageFrames.NewestDrawnAsync(page, display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/{screen}-390x844.png" });
            var (targets, texts) = await display.QueryAsync(e => Measure(e, root));
            // Guards the checks below, which an empty list would pass without having measured
            // anything.
            Assert.NotEmpty(targets);
            // Half a pixel of slack absorbs rounding in the layout: 43.5 passes and 43.4 does not.
            // The text limit below has no such slack.
            var small = targets.Where(t => t.Width < MinTarget - 0.5f || t.Height < MinTarget - 0.5f).Select(t => $"{t.Name} {t.Width:0.0} x {t.Height:0.0}").ToList();
            var tiny = texts.Where(t => t.Height < MinText).Select(t => $"\"{t.Text}\" in {t.Name} {t.Height:0.0}").ToList();
            Assert.True(small.Count == 0 && tiny.Count == 0, $"{screen}: too small to tap: {string.Join(", ", small)}; too small to read: {string.Join(", ", tiny)}");
            if (screen == "board")
            {
                // Texts are listed under the name of their parent object, so "Timer" is the parent
                // here. An empty text or "00:00" would mean that the best time stored in OpenAsync
                // did not reach the bar.
                Assert.Contains(texts, t => t.Name == "Timer" && t.Text.Length > 0 && t.Text != "00:00");
                Assert.Contains(texts, t => t.Name == "TileStat");
                await PageFrames.NewestDrawnAsync(page, display);
                await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/board-texts-390x844.png" });
                // The tool's box takes the finger beyond its round picture: a tap just inside the box's left edge, in the
                // gap beside the circle, opens the options board.
                var edge = await display.QueryAsync(e =>
                {
                    // Corner 0 is the lower left and corner 2 the upper right, so their mean y is
                    // the middle of the left edge; 1.5 pixels inward keeps the tap just within the
                    // box.
                    var corners = new Vector3[4];
                    e.FindComponents<RectTransform>().First(r => r.SceneObject.Name == "OptionsButton" && r.SceneObject.ActiveInHierarchy).GetWorldCorners(corners);
                    var face = new Vector3[4];
                    e.FindComponents<RectTransform>().First(r => r.SceneObject.Name == "Face" && r.SceneObject.Parent!.Name == "OptionsButton").GetWorldCorners(face);
                    return (At: OnPage(e, new Vector3(corners[0].X + 1.5f, (corners[0].Y + corners[2].Y) / 2f, 0f)), FaceLeft: face[0].X);
                });
                // Proves that the tap tests what it is meant to: if the picture filled the box,
                // the tap would land on the picture and show nothing about the area around it.
                Assert.True(edge.At.X < edge.FaceLeft, $"the tap at {edge.At} is not beside the picture, whose left edge is at {edge.FaceLeft}");
                await page.Touchscreen.TapAsync(edge.At.X, edge.At.Y);
                await display.WaitUntilAsync(e => Board(e)!.optionsDialogController is { } o && o.IsVisible(), what: "the options board opened by a tap beside the picture");
            }
            if (root == ColoursPanel)
            {
                // Grown for the finger, the panel still stands wholly on the screen and its controls inside it.
                Assert.Empty(await display.QueryAsync(e => Outside(e, root)));
            }
            // Checked last, so errors logged while loading, tapping or opening a board count as
            // well.
            Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
        }
    }

    /// <summary>
    /// Brings up the named screen at rest and hands its display, page and context over to the
    /// caller, who must dispose of the first and the last. Root limits what is measured: an open
    /// options board or panel covers the screen behind it, so only its own controls count.
    /// </summary>
    private async Task<(TestDisplay Display, IPage Page, IBrowserContext Context, string? Root)> OpenAsync(string screen)
    {
        var onBoard = screen.StartsWith("board", StringComparison.Ordinal);
        var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            if (onBoard)
            {
                // With the texts a returning player sees on the bar: the board's best time and the tiles left.
                LoadBoard(engine, 2, before: () =>
                {
                    // The number in the key must match the level given to LoadBoard, here 2, or
                    // the bar would have no best time to show. Both values are stored in the
                    // callback that is to run before the board loads.
                    LevelManager.SetInt("level2bestTime", 83_000);
                    LevelManager.SetInt(SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, 1);
                });
                // LoadBoard takes the place of the set-up and scene loading below, so the board
                // must not go on to them.
                return;
            }
            Program.SetUpScenes(engine, 1, thumbnailsOffThread: true);
            using var scope = engine.MakeCurrent();
            engine.Scenes.LoadScene(screen.StartsWith("title", StringComparison.Ordinal) ? TitleScene.Name : LevelSelectScene.Name);
        });
        var context = await fixture.NewContextAsync(390, 844, touch: true);
        var page = await context.NewPageAsync();
        await page.GotoAsync(display.Address);
        switch (screen)
        {
            case "title" or "title-options":
                // Visible is not enough: lastScreenWidth shows that the board was laid out for the
                // phone's width, and Still that nothing is sliding, so the sizes read later are
                // final.
                await display.WaitUntilAsync(e => Title(e) is { } t && t.titleBoardController!.lastScreenWidth == 390 && t.titleBoardController.IsVisible() && Still(e), 20);
                if (screen == "title-options")
                {
                    await TapAsync(page, display, "OptionsIcon");
                    // The options board keeps its own lastScreenWidth, so it is waited for
                    // separately from the title's.
                    await display.WaitUntilAsync(e => Title(e)!.optionsDialogController is { } o && o.IsVisible() && o.lastScreenWidth == 390 && Still(e));
                    return (display, page, context, "OptionsBoard");
                }
                return (display, page, context, null);
            case "levels" or "levels-options":
                await display.WaitUntilAsync(e => LevelSelectPageTests.Packs(e) is { } p && p.SceneObject.ActiveInHierarchy && p.lastScreenWidth == 390, 20);
                // Level selection opens on the packs, so the first pack is tapped and it is the
                // grid of levels that gets measured, for "levels" too.
                var pack = await LevelSelectPageTests.WorldCentreAsync(display, "Pack1");
                await page.Touchscreen.TapAsync(pack.X, pack.Y);
                await display.WaitUntilAsync(e => LevelSelectPageTests.Grid(e) is { } g && g.SceneObject.ActiveInHierarchy && g.lastScreenWidth == 390 && Still(e));
                if (screen == "levels-options")
                {
                    // The buttons here stand in the world, so their centres come from
                    // WorldCentreAsync and not from TapAsync, which the title and the board use.
                    var icon = await LevelSelectPageTests.WorldCentreAsync(display, "OptionsButton");
                    await page.Touchscreen.TapAsync(icon.X, icon.Y);
                    await display.WaitUntilAsync(e => LevelSelect(e).optionsDialogController is { } o && o.IsVisible() && o.lastScreenWidth == 390 && Still(e));
                    return (display, page, context, "OptionsBoard");
                }
                return (display, page, context, null);
            default:
                // All three board names arrive here. The board must be built and its bar fully in
                // view and at rest at the phone's width; only the bar's own slide is watched, not
                // every tween as in Still.
                await display.WaitUntilAsync(e => Board(e) is { } b && !b.IsBuildingBoard() && b.gameUI!.IsShown && b.gameUI.InView >= 1f && !Tween.IsTweening(b.gameUI.SceneObject) && b.lastScreenWidth == 390, 20);
                if (screen is "board-options" or "board-colours")
                {
                    await TapAsync(page, display, "OptionsButton");
                    await display.WaitUntilAsync(e => Board(e)!.optionsDialogController is { } o && o.IsVisible() && Still(e));
                    if (screen == "board-colours")
                    {
                        await TapAsync(page, display, "SaturationButton");
                        // The pattern fails for a panel that is null as well as for one that is
                        // inactive, so the wait simply goes on until the panel is shown.
                        await display.WaitUntilAsync(e => Board(e)!.optionsDialogController!.saturationPanel is { ActiveInHierarchy: true } && Still(e));
                        return (display, page, context, ColoursPanel);
                    }
                    return (display, page, context, "OptionsBoard");
                }
                // On the plain board only the top bar's controls are measured.
                return (display, page, context, "Bar");
        }
    }

    /// <summary>
    /// Reads the control's centre once and then taps there, so the caller must first wait until the
    /// control has stopped moving.
    /// </summary>
    private static async Task TapAsync(IPage page, TestDisplay display, string name)
    {
        var at = await display.QueryAsync(e => CentreOf(e, name));
        await page.Touchscreen.TapAsync(at.X, at.Y);
    }

    // Nothing sliding: the sizes read are the ones at rest.
    private static bool Still(EngineRuntime engine) => !engine.FindComponents<RectTransform>().Any(r => r.SceneObject.ActiveInHierarchy && Tween.IsTweening(r.SceneObject));

    /// <summary>
    /// Every shown control under the object named <paramref name="root"/> (the whole screen when none): interface
    /// controls by their rectangles, world buttons by their colliders through the camera that draws them; and the texts
    /// on them with the count badges, by their fonts' heights. The pager's page dots are left out: they are reached by a
    /// finger slid along the pager.
    /// </summary>
    private static (List<(string Name, float Width, float Height)> Targets, List<(string Name, string Text, float Height)> Texts) Measure(EngineRuntime engine, string? root)
    {
        // First throws when no active object has that name, so a wrong root fails loudly and is
        // not taken for an empty screen.
        var under = root is null ? null : engine.FindComponents<RectTransform>().First(r => r.SceneObject.Name == root && r.SceneObject.ActiveInHierarchy).Transform;
        bool Within(Transform t) => under is null || t.IsChildOf(under);
        var screen = new Vector2(engine.Screen.Width, engine.Screen.Height);
        // Any overlap with the screen counts, and the size is not clipped: a control from x = -10
        // to x = 30 is measured as 40 wide.
        bool OnScreen(Vector2 min, Vector2 max) => max.X > 0f && max.Y > 0f && min.X < screen.X && min.Y < screen.Y;
        var targets = new List<(string, float, float)>();
        var controls = new List<Transform>();

        var corners = new Vector3[4];
        foreach (var rect in engine.FindComponents<RectTransform>())
        {
            var o = rect.SceneObject;
            // A Selectable counts only while it can be used, so a greyed-out control may be small;
            // a GenericButton on an interface rectangle always counts when shown.
            if (!o.ActiveInHierarchy || !Within(rect.Transform)
                || !(o.GetComponent<Selectable>() is { } s && s.IsInteractable() || o.GetComponent<GenericButton>() is not null))
            {
                continue;
            }
            rect.GetWorldCorners(corners);
            // Interface corners are already in page pixels, so their differences are the size on
            // the page.
            var (min, max) = (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
            if (OnScreen(min, max))
            {
                targets.Add((o.Name, max.X - min.X, max.Y - min.Y));
                controls.Add(rect.Transform);
            }
        }

        var camera = Camera.FindByName(Camera.MainCameraName);
        // World buttons are measured only for a whole screen: a root is an interface object, and
        // the world behind an open board is not what the player is tapping.
        if (under is null && camera is not null)
        {
            foreach (var button in engine.FindComponents<GenericButton>())
            {
                var o = button.SceneObject;
                // Buttons with a rectangle were taken in the loop above and would be listed twice.
                // Of the pager's buttons, the ones that go to the start or the end are still
                // measured.
                if (!o.ActiveInHierarchy || o.GetComponent<RectTransform>() is not null || button is PagerButton { isRewindToStartButton: false, isFastForwardToEndButton: false })
                {
                    continue;
                }
                // The collider is what a tap hits, not the picture. An enabled 2D collider is
                // preferred, then an enabled 3D one; a button with neither cannot be tapped and is
                // left out.
                var bounds = o.GetComponent<Collider2D>() is { Enabled: true } c2 ? c2.Bounds : o.GetComponent<Collider>() is { Enabled: true } c3 ? c3.Bounds : (Bounds?)null;
                if (bounds is not { } b)
                {
                    continue;
                }
                var (a, z) = (camera.WorldToScreenPoint(b.Min), camera.WorldToScreenPoint(b.Max));
                // Sorted per axis, so the width and height come out positive whichever way the
                // camera maps the two corners. Only differences are used, so y needs no turning
                // over for the page.
                var (min, max) = (new Vector2(MathF.Min(a.X, z.X), MathF.Min(a.Y, z.Y)), new Vector2(MathF.Max(a.X, z.X), MathF.Max(a.Y, z.Y)));
                if (OnScreen(min, max))
                {
                    targets.Add((o.Name, max.X - min.X, max.Y - min.Y));
                    controls.Add(o.Transform);
                }
            }
        }

        // A font's height in page pixels: the text's own units through its transform, as drawn.
        static float Across(Transform t, float height, Func<Vector3, Vector3> toScreen) =>
            MathF.Abs(toScreen(t.TransformPoint(new Vector3(0f, height, 0f))).Y - toScreen(t.TransformPoint(Vector3.Zero)).Y);
        var texts = new List<(string, string, float)>();
        foreach (var text in engine.FindComponents<Text>())
        {
            // A text counts when it is inside the root and either sits on a control kept above or
            // is one of the two badges, which are known by name. The tile count belongs to no
            // control, so it is let in by its parent's name when the bar is measured.
            if (text.SceneObject.ActiveInHierarchy && text.Value.Length > 0
                && ((Within(text.Transform) && (controls.Any(c => text.Transform.IsChildOf(c)) || text.SceneObject.Name is "CounterText" or "BestTimeText"))
                    || (root == "Bar" && text.SceneObject.Parent?.Name == "TileStat")))
            {
                // The height is the distance between the text's origin and a point one font size
                // above it, both put through the transform, so every parent's scale counts: size
                // 24 under a scale of 0.5 gives 12, just enough. Interface points are pixels
                // already, hence p => p.
                texts.Add((text.SceneObject.Parent!.Name, text.Value, Across(text.Transform, text.FontSize, p => p)));
            }
        }
        if (camera is not null)
        {
            foreach (var text in engine.FindComponents<TextMesh>())
            {
                // No test against the root is needed here, because the list of controls was
                // already limited to it.
                if (text.SceneObject.ActiveInHierarchy && text.Text.Length > 0 && controls.Any(c => text.Transform.IsChildOf(c)))
                {
                    // The product is the text's height in its own units: an effective size of 22
                    // with a character size of 10 gives 22 x 10 x 0.1 = 22, before the transform
                    // and the camera turn it into pixels.
                    texts.Add((text.SceneObject.Parent!.Name, text.Text, Across(text.Transform, text.EffectiveFontSize * text.CharacterSize * 0.1f, camera.WorldToScreenPoint)));
                }
            }
        }
        return (targets, texts);
    }

    /// <summary>The panel named <paramref name="root"/> where it leaves the screen, and its controls where they leave the panel.</summary>
    private static List<string> Outside(EngineRuntime engine, string root)
    {
        // One buffer serves every call of Of, which copies the corners into a Rect before
        // returning, so a later call does not disturb an earlier result.
        var corners = new Vector3[4];
        Rect Of(RectTransform r)
        {
            r.GetWorldCorners(corners);
            return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
        }
        // Half a pixel of overhang is allowed on each side, so that rounding in the layout is not
        // reported.
        static bool Holds(Rect outer, Rect inner) =>
            inner.XMin >= outer.XMin - 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
        var panel = engine.FindComponents<RectTransform>().First(r => r.SceneObject.Name == root && r.SceneObject.ActiveInHierarchy);
        var frame = Of(panel);
        var outside = new List<string>();
        if (!Holds(Rect.FromMinMax(Vector2.Zero, new Vector2(engine.Screen.Width, engine.Screen.Height)), frame))
        {
            outside.Add($"{root} at {frame} off the screen");
        }
        // Unlike Measure, this takes in controls that cannot be used at the moment: they are
        // drawn, so they must stand inside the panel too.
        foreach (var control in engine.FindComponents<Selectable>().Where(s => s.SceneObject.ActiveInHierarchy && s.Transform.IsChildOf(panel.Transform)))
        {
            if (!Holds(frame, Of(control.RectTransform)))
            {
                outside.Add($"{control.Name} at {Of(control.RectTransform)} outside {frame}");
            }
        }
        // An empty list is the pass; otherwise each entry gives the object and its rectangle,
        // which the failed assertion then prints.
        return outside;
    }

    /// <summary>
    /// Null while the title has not been loaded, which lets a wait poll from the start; two title
    /// controllers at once would throw.
    /// </summary>
    private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();

    /// <summary>
    /// Throws when there is no such controller, so it may be called only once level selection is
    /// known to be up, as after the wait for the grid.
    /// </summary>
    private static DynamicLevelSelectScreenController LevelSelect(EngineRuntime engine) => engine.FindComponents<DynamicLevelSelectScreenController>().Single();
}
