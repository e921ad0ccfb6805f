/*
 * Drives the debug scene through a browser page, from the password gate to the tools, the consent
 * panel and finally the title. Each step acts on the page by pointer, keys or wheel, then waits on
 * engine state before the next, since input takes time to reach the engine. The steps depend on
 * their order: the gate must close before a tool row can be pressed, and the consent panel must
 * close before the exit button is used. Screen and Panel look their component up afresh on each
 * call, so null tells that it has gone.
 */
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The debug screen on the page: the password typed into its gate, one switch set, the consent panel with one switch set, three sizes each, and out to the title.</summary>
public sealed class DebugPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(DebugPageTests));

    [BrowserFact]
    public async Task The_password_opens_the_tools_a_switch_row_sets_its_flag_and_exit_leads_to_the_title()
    {
        await using var display = await TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            engine.Scenes.LoadScene(DebugScene.Name);
        });
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        // The scene loads while the page connects, so the gate is awaited as active before
        // anything is typed or photographed.
        await display.WaitUntilAsync(e => Screen(e) is { } s && s.debugCodeInputPanel!.ActiveSelf, describe: _ => "the gate");
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"{Shots}/debug-gate-1280x720.png" });

        await ClickAsync(page, display, "InputField");
        await page.Keyboard.TypeAsync("tralx");
        // All five characters must have reached the field before OK is pressed, or a partial
        // password would be submitted.
        await display.WaitUntilAsync(e => Screen(e)!.debugCodeInputField!.Value == "tralx", describe: _ => "the typed password");
        await ClickAsync(page, display, "OkButton");
        // Both halves are needed: the flag says the password was accepted, the inactive panel that
        // the gate no longer covers the tools.
        await display.WaitUntilAsync(e => Screen(e) is { hasEnteredEntryPassword: true } s && !s.debugCodeInputPanel!.ActiveSelf, describe: _ => "the tools open");

        await ClickAsync(page, display, "CheatMoveActive");
        await display.WaitUntilAsync(_ => BoardScreenController.CHEAT_MOVE_ACTIVE, describe: _ => "auto-play switched on");
        // The static flag was awaited above; this checks that the row itself also shows the switch
        // as on.
        Assert.True(await display.QueryAsync(e => Screen(e)!.FindItem("CheatMoveActive")!.IsOn()));
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/debug-{w}x{h}.png", (e, w, h) => e.Screen.Width == w && e.Screen.Height == h);
        // A screen of many texts, drawn at three sizes: every band held the pictures of the texts in its rows.
        Assert.Equal(0, await page.EvaluateAsync<int>("() => mahjongDisplay.stats.textsMissing"));

        // The information text scrolls under the wheel to its last entries.
        var info = await CentreAsync(display, "InfoText");
        // A wheel turn goes to whatever lies under the mouse, so the pointer is first moved onto
        // the text.
        await page.Mouse.MoveAsync(info.X, info.Y);
        await page.Mouse.WheelAsync(0, 600);
        await display.WaitUntilAsync(e => Screen(e)!.text!.RectTransform.AnchoredPosition.Y > 100f, describe: _ => "the information scrolled");

        await ClickAsync(page, display, "ConsentDebugButton");
        // The panel is ready once its countdown has reached 0 and the width it last laid out for
        // is the screen's; a press before that could miss a button that is still moving.
        await display.WaitUntilAsync(e => Panel(e) is { adjustCountdown: 0 } p && p.lastScreenWidth == e.Screen.Width, describe: _ => "the consent panel laid out");
        await ClickAsync(page, display, "DebugToggle");
        await display.WaitUntilAsync(_ => AdMobCMPManager.DEBUG_ENABLED, describe: _ => "consent debug switched on");
        Assert.True(await display.QueryAsync(e => Panel(e)!.debugToggle!.IsOn));
        // The panel keeps the screen size it last laid out for, so each shot waits for that size
        // and not just for the screen's own, which can change before the panel follows.
        await ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/consent-debug-{w}x{h}.png", (e, w, h) => Panel(e) is { } p && p.lastScreenWidth == w && p.lastScreenHeight == h);
        await ClickAsync(page, display, "CloseButton");
        await display.WaitUntilAsync(e => Panel(e) is null, describe: _ => "the consent panel closed");

        await ClickAsync(page, display, "ExitButton");
        // Waiting for the title to exist and the debug screen to be gone rules out a moment when
        // both scenes are present.
        await display.WaitUntilAsync(e => e.FindComponents<TitleScreenController>().Any() && Screen(e) is null, describe: _ => "the title");
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// SingleOrDefault gives null when no panel is found and throws when there are two, so a panel
    /// opened twice would fail the test.
    /// </summary>
    private static CMPDebugPanel? Panel(EngineRuntime engine) => engine.FindComponents<CMPDebugPanel>().SingleOrDefault();

    private static DebugScreenController? Screen(EngineRuntime engine) => engine.FindComponents<DebugScreenController>().SingleOrDefault();
}
