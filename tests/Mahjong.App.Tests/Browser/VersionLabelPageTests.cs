/*
 * Runs the title scene behind a browser page and checks when a tap on the version footer brings up
 * the consent debug panel. The first tap comes before help has been opened and must leave no
 * panel; after four rounds of help and home, the same tap must open one. Presses go through the
 * page, while results are read from engine state by the three lookups at the end. Order matters,
 * because the help count carries over from step to step and a press made before the previous
 * screen has changed could miss its target.
 */
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport.Browser;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The title's version footer on the page: help opened four times by pointer, then a tap on the footer opens the consent debug panel.</summary>
public sealed class VersionLabelPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(VersionLabelPageTests));

    [BrowserFact]
    public async Task Four_help_openings_then_a_tap_on_the_version_footer_open_the_consent_debug_panel()
    {
        Directory.CreateDirectory(Shots);
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            using var scope = engine.MakeCurrent();
            engine.Scenes.LoadScene(TitleScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // Waiting for the layout width to reach the viewport's 1280 keeps the first tap from
        // aiming at a footer placed for another size.
        await display.WaitUntilAsync(e => Title(e) is { } t && t.titleBoardController!.lastScreenWidth == 1280, 20);

        // A tap before help was ever opened does nothing.
        await ClickAsync(page, display, "VERSIONTEXT");
        // The count can read 0 before the tap has been handled, so showGDPR is awaited with it;
        // after that, a missing panel is a real result.
        await display.WaitUntilAsync(e => Footer(e)!.clickCount == 0 && Footer(e)!.showGDPR, describe: _ => "the footer expanded, its count back at 0");
        Assert.Null(await display.QueryAsync(Panel));

        for (var i = 1; i <= 4; i++)
        {
            await ClickAsync(page, display, "HelpButton");
            // Help must be visible before HomeButton is pressed, and the title board active before
            // the next round, or a press could fall on the wrong screen.
            await display.WaitUntilAsync(e => Title(e)!.helpBoardController!.IsVisible(), describe: _ => "help shown");
            await ClickAsync(page, display, "HomeButton");
            await display.WaitUntilAsync(e => Title(e)!.titleBoardController!.SceneObject.ActiveInHierarchy, describe: _ => "the title board back");
        }
        // The count is a static member, shared by the whole process, so exactly 4 also requires
        // that it stood at 0 before the loop.
        Assert.Equal(4, await display.QueryAsync(_ => CMPDebugPanel.helpButtonClickCount));

        await ClickAsync(page, display, "VERSIONTEXT");
        // The panel existing is not enough: its countdown must have reached 0 and its recorded
        // width must match the screen before it is shot and closed.
        await display.WaitUntilAsync(e => Panel(e) is { adjustCountdown: 0 } p && p.lastScreenWidth == e.Screen.Width, describe: _ => "the consent panel laid out");
        Assert.Contains("[GD=", await display.QueryAsync(e => Footer(e)!.GetComponent<Text>()!.Value));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/consent-panel-over-title-{w}x{h}.png",
            (e, w, h) => Panel(e) is { } p && p.lastScreenWidth == w && p.lastScreenHeight == h);

        await ClickAsync(page, display, "CloseButton");
        await display.WaitUntilAsync(e => Panel(e) is null, describe: _ => "the consent panel closed");
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/title-footer-expanded-{w}x{h}.png",
            (e, w, h) => Title(e) is { } t && t.titleBoardController!.lastScreenWidth == w && t.titleBoardController.lastScreenHeight == h);
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    private static TitleScreenController? Title(EngineRuntime engine) => engine.FindComponents<TitleScreenController>().SingleOrDefault();

    /// <summary>
    /// Yields null while the title or its board is missing; the test's first wait is what makes the
    /// later null-forgiving uses hold.
    /// </summary>
    private static VersionNumberText? Footer(EngineRuntime engine) => Title(engine)?.titleBoardController?.versionText;

    private static CMPDebugPanel? Panel(EngineRuntime engine) => engine.FindComponents<CMPDebugPanel>().SingleOrDefault();
}
