/*
 * Drives a browser page connected to a running game and checks that text, keys, touch, a game pad
 * and the mouse arrive in the engine as the right state. A test starts the game through
 * StartAsync, which registers two scenes built here and loads one, then opens the page, sends
 * input through Playwright or page script, and reads the outcome from the engine's components.
 * Page and engine run apart, so nearly every input is followed by a wait on engine or page state
 * before the next one; dropping such a wait makes a test depend on timing. Positions clicked and
 * dragged are worked out from the scene's layout, so the builders at the end and the numbers in
 * the tests must change together.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// Typing into an input field and working the interface with keys or a game pad alone, through the page:
/// a small scene with a text field on a canvas and two toggles under a focus navigator.
/// </summary>
public sealed class PageInputTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private const string SceneName = "PageInputScene";
    private static readonly string Shots = ShotFolder.For(nameof(PageInputTests));

    /// <summary>
    /// Builds the expected value from three ways of entering text. AB12 less one Backspace is AB1,
    /// the inserted text makes it AB1wxyz, and the paste adds -42 at the end. After Return the same
    /// value must still stand, even though another letter key is pressed.
    /// </summary>
    [BrowserTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public async Task Typed_pasted_and_composed_text_reaches_the_focused_field_and_Return_ends_the_edit(int width, int height)
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(width, height);
        var page = await OpenAsync(context, display);

        // The field's anchors run from 0.6 to 0.7 of the height, counted from the bottom, so its
        // middle is 0.65 up, which is 0.35 down from the top. At 1280x720 the click lands at (640,
        // 252).
        await page.Mouse.ClickAsync(width / 2f, height * 0.35f);
        await page.WaitForFunctionAsync("() => document.activeElement && document.activeElement.id === 'text-entry'");
        await page.Keyboard.TypeAsync("AB12");
        await page.Keyboard.PressAsync("Backspace");
        // An input method or a touch keyboard commits text without key presses of its own.
        await page.Keyboard.InsertTextAsync("wxyz");
        // Imitates a paste without the clipboard: the entry's value is set and the event a browser
        // would raise is sent by hand. The field is expected to gain -42 after what it already
        // holds, not to be replaced by it.
        await page.EvaluateAsync(
            """
            () => {
              const entry = document.getElementById('text-entry');
              entry.value = '-42';
              entry.dispatchEvent(new InputEvent('input', { inputType: 'insertFromPaste' }));
            }
            """);
        await display.WaitUntilAsync(e => Field(e).Value == "AB1wxyz-42");
        await ShootAsync(page, display, $"text-{width}x{height}");

        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => !Field(e).IsFocused);
        await page.WaitForFunctionAsync("() => document.activeElement === null || document.activeElement.id !== 'text-entry'");
        // Q is a letter the field would take if the edit were still open. Once the game has seen
        // it go down and up, and a few frames have passed, an unchanged value means the key was
        // not typed.
        await HoldUntilSeenAsync(page, display, "q", KeyCode.Q);
        await WaitForFramesAsync(display, 3);

        Assert.Equal("AB1wxyz-42", await display.QueryAsync(e => Field(e).Value));
        // The Return that ended the edit pressed no toggle.
        var toggles = await display.QueryAsync(Toggles);
        Assert.Equal(new[] { false, false }, toggles);
    }

    // A pad as the Gamepad interface shows it, worked by the test; each test says how the page finds it.
    private const string TestPad =
        """
        window.testPad = { id: 'test pad', index: 0, connected: true, mapping: 'standard',
          axes: [0, 0, 0, 0], buttons: Array.from({ length: 17 }, () => ({ pressed: false, value: 0 })) };

        """;

    /// <summary>
    /// Makes its context straight from the browser because it needs touch and mobile emulation. The
    /// tap uses the same 0.35 of the height as the mouse test, about 295 pixels down, and the text
    /// is inserted without key presses, as a touch keyboard does.
    /// </summary>
    [BrowserFact]
    public async Task A_touch_keyboard_types_into_the_field_a_tap_opened()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 390, Height = 844 },
            HasTouch = true,
            IsMobile = true,
            DeviceScaleFactor = 1,
        });
        var page = await OpenAsync(context, display);

        await page.Touchscreen.TapAsync(195, 844 * 0.35f);
        await page.WaitForFunctionAsync("() => document.activeElement && document.activeElement.id === 'text-entry'");
        await page.Keyboard.InsertTextAsync("Lumi 7");

        await display.WaitUntilAsync(e => Field(e).Value == "Lumi 7");
        await ShootAsync(page, display, "text-390x844");
    }

    /// <summary>
    /// Works the toggles without the pointer: right to Music, Return, left to Sound, then the
    /// number pad's Enter, so both Enter keys are covered. Each arrow is waited for in activeButton
    /// before the confirm key is sent, since otherwise the press could act on the toggle focused
    /// before.
    /// </summary>
    [BrowserTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(390, 844)]
    public async Task The_toggles_are_worked_by_arrows_and_Return_alone(int width, int height)
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(width, height);
        var page = await OpenAsync(context, display);
        // Gives the page's screen the keyboard focus by script, as a click would be pointer input
        // to the game as well.
        await page.Locator("#screen").FocusAsync();

        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Navigator(e).activeButton?.Name == "MusicToggle");
        await page.Keyboard.PressAsync("Enter");
        await display.WaitUntilAsync(e => Toggles(e)[1]);
        await page.Keyboard.PressAsync("ArrowLeft");
        await display.WaitUntilAsync(e => Navigator(e).activeButton?.Name == "SoundToggle");
        await page.Keyboard.PressAsync("NumpadEnter");
        await display.WaitUntilAsync(e => Toggles(e)[0]);
        await ShootAsync(page, display, $"keys-{width}x{height}");

        var toggles = await display.QueryAsync(Toggles);
        Assert.Equal(new[] { true, true }, toggles);
        // After both moves the highlight must have left MusicToggle, so a single name is expected.
        var highlighted = await display.QueryAsync(Highlighted);
        Assert.Equal(["SoundToggle"], highlighted);
    }

    /// <summary>
    /// Walks the pad through stick right, button 0, button 14 (left on the directional pad in the
    /// standard mapping) and button 1. Music is switched on by button 0, and button 1 must reach
    /// the engine as a key without switching anything, which leaves Sound off and Music on.
    /// </summary>
    [BrowserFact]
    public async Task A_game_pads_stick_moves_the_focus_and_its_confirm_button_presses()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await context.NewPageAsync();
        // The script has to be added before the page is opened, so that the page's own code
        // already finds the replaced getGamepads. OpenAsync creates and opens the page in one go
        // and leaves no room for this.
        await page.AddInitScriptAsync(TestPad +
            """
            navigator.getGamepads = () => [window.testPad];
            """);
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync(Settled);

        await page.EvaluateAsync("() => { testPad.axes[0] = 0.9; }");
        await display.WaitUntilAsync(e => Navigator(e).activeButton?.Name == "MusicToggle");
        // The stick is centred in the same script that presses the button, so the page cannot read
        // the press together with a stick still pushed right.
        await page.EvaluateAsync("() => { testPad.axes[0] = 0; testPad.buttons[0].pressed = true; }");
        await display.WaitUntilAsync(e => Toggles(e)[1]);
        await page.EvaluateAsync("() => { testPad.buttons[0].pressed = false; testPad.buttons[14].pressed = true; }");
        await display.WaitUntilAsync(e => Navigator(e).activeButton?.Name == "SoundToggle");
        await page.EvaluateAsync("() => { testPad.buttons[14].pressed = false; testPad.buttons[1].pressed = true; }");
        await display.WaitUntilAsync(e => e.Input.GetKey(KeyCode.JoystickButton1));
        await ShootAsync(page, display, "pad-1280x720");

        var toggles = await display.QueryAsync(Toggles);
        Assert.Equal(new[] { false, true }, toggles);
    }

    /// <summary>
    /// Counts requestAnimationFrame calls over a second in which the connected pad does not change;
    /// the count must stay the same. Sound is switched on by a press before the rest and off again
    /// by a 150 ms tap after it, which shows the pad is still being read.
    /// </summary>
    [BrowserFact]
    public async Task A_connected_pad_left_alone_asks_for_no_animation_frames_and_its_next_tap_still_counts()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await context.NewPageAsync();
        await page.AddInitScriptAsync(TestPad +
            """
            navigator.getGamepads = () => [window.testPad];
            const request = window.requestAnimationFrame.bind(window);
            window.animationFramesRequested = 0;
            window.requestAnimationFrame = (callback) => { window.animationFramesRequested++; return request(callback); };
            """);
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync(Settled);
        await page.EvaluateAsync("() => { testPad.buttons[0].pressed = true; }");
        await display.WaitUntilAsync(e => Toggles(e)[0]);
        await page.EvaluateAsync("() => { testPad.buttons[0].pressed = false; }");
        // The release must have reached the game before the rest is timed, or the pad's last
        // change would fall inside it.
        await display.WaitUntilAsync(e => !e.Input.GetKey(KeyCode.JoystickButton0));

        // Past the pad's last change, a second of it standing still.
        await page.WaitForFunctionAsync("() => { window.restFrom ??= performance.now() + 2500; return performance.now() > restFrom; }", null, ByTimer);
        var requested = await page.EvaluateAsync<int>("() => animationFramesRequested");
        // The first poll sets the deadline and keeps it on window; later polls compare against
        // that same value. If the first poll comes at 6000 ms, the wait ends on a poll after 7000
        // ms.
        await page.WaitForFunctionAsync("() => { window.restTo ??= performance.now() + 1000; return performance.now() > restTo; }", null, ByTimer);
        Assert.Equal(requested, await page.EvaluateAsync<int>("() => animationFramesRequested"));

        // A short tap, as a thumb gives it, is read all the same.
        await page.EvaluateAsync("() => { testPad.buttons[0].pressed = true; setTimeout(() => { testPad.buttons[0].pressed = false; }, 150); }");
        await display.WaitUntilAsync(e => !Toggles(e)[0]);
    }

    /// <summary>
    /// Follows the page's gamepadconnected listener through four stages: present at the start, kept
    /// while a pad is connected, gone after the pad is unplugged, and back after a mouse move. The
    /// script's count mirrors the browser's rule that adding the same function twice registers it
    /// once, so repeated adds or removes do not skew it.
    /// </summary>
    [BrowserFact]
    public async Task The_page_stops_listening_for_a_new_pad_a_while_after_the_last_input_and_keeps_a_connected_pad()
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(1280, 720);
        var page = await context.NewPageAsync();
        // The page's listeners for a pad's connection, counted as the browser holds them; no pad until the test plugs one in.
        await page.AddInitScriptAsync(TestPad +
            """
            window.padListeners = 0;
            const add = window.addEventListener.bind(window);
            const remove = window.removeEventListener.bind(window);
            const mine = new Set();
            window.addEventListener = (type, f, o) => {
              if (type === 'gamepadconnected' && !mine.has(f)) { mine.add(f); window.padListeners++; }
              add(type, f, o);
            };
            window.removeEventListener = (type, f, o) => {
              if (type === 'gamepadconnected' && mine.delete(f)) { window.padListeners--; }
              remove(type, f, o);
            };
            window.padIn = false;
            navigator.getGamepads = () => (window.padIn ? [window.testPad] : []);
            window.plugPad = () => { window.padIn = true; window.dispatchEvent(new Event('gamepadconnected')); };
            """);
        await page.GotoAsync(display.Address);
        await page.WaitForFunctionAsync(Settled);
        Assert.Equal(1, await page.EvaluateAsync<int>("() => padListeners"));

        // A pad plugged in is read on past the rest, and keeps the listener.
        await page.EvaluateAsync("() => plugPad()");
        await page.EvaluateAsync("() => { testPad.buttons[0].pressed = true; }");
        await display.WaitUntilAsync(e => e.Input.GetKey(KeyCode.JoystickButton0));
        await page.EvaluateAsync("() => { testPad.buttons[0].pressed = false; }");
        // performance.now() counts from the page's own start, so this waits until the page is 32
        // seconds old, not for 32 seconds more. The timeout is longer than that and must stay so.
        await page.WaitForFunctionAsync("() => performance.now() > 32000", null, new PageWaitForFunctionOptions { Timeout = 45000, PollingInterval = 500 });
        Assert.Equal(1, await page.EvaluateAsync<int>("() => padListeners"));
        await page.EvaluateAsync("() => { testPad.buttons[1].pressed = true; }");
        await display.WaitUntilAsync(e => e.Input.GetKey(KeyCode.JoystickButton1));
        await page.EvaluateAsync("() => { testPad.buttons[1].pressed = false; }");

        // Unplugged after the rest: the page stops listening until the player's next input.
        await page.EvaluateAsync("() => { padIn = false; }");
        await page.WaitForFunctionAsync("() => padListeners === 0 && !mahjongDisplay.stats.padsListening", null, new PageWaitForFunctionOptions { Timeout = 5000 });
        // Any move serves here, as it stands for the player's next input. The listener must be
        // back before plugPad sends its event, or the event would go unheard.
        await page.Mouse.MoveAsync(600, 300);
        await page.WaitForFunctionAsync("() => padListeners === 1 && mahjongDisplay.stats.padsListening", null, new PageWaitForFunctionOptions { Timeout = 5000 });
        await page.EvaluateAsync("() => plugPad()");
        await page.EvaluateAsync("() => { testPad.buttons[0].pressed = true; }");
        await display.WaitUntilAsync(e => e.Input.GetKey(KeyCode.JoystickButton0));
    }

    /// <summary>
    /// The slider runs from world x -2 to 2, so its value is (x + 2) / 4 * 100. The press at -1 is
    /// at 25, the drag to 1 gives 75, and 5 lies past the right end and must give exactly 100. On
    /// the 390 pixel wide page that last point is 617 pixels across, outside the page itself.
    /// </summary>
    [BrowserTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(390, 844)]
    public async Task The_slider_follows_a_drag_and_holds_at_its_ends(int width, int height)
    {
        await using var display = await StartAsync();
        await using var context = await fixture.NewContextAsync(width, height);
        var page = await OpenAsync(context, display);
        // Ten world units fill the height: a unit is height / 10 pixels from the middle.
        var unit = height / 10f;
        float X(float world) => (width / 2f) + (world * unit);
        // Screen y grows downwards and world y upwards, hence the subtraction. With SliderY at
        // -3.6 and 72 pixels a unit, the slider is at 360 + 259.2 = 619.2 pixels.
        var y = (height / 2f) - (SliderY * unit);

        await page.Mouse.MoveAsync(X(-1f), y);
        await page.Mouse.DownAsync();
        await display.WaitUntilAsync(e => Slider(e).isDragged);
        await page.Mouse.MoveAsync(X(1f), y, new MouseMoveOptions { Steps = 4 });
        await display.WaitUntilAsync(e => MathF.Abs(Slider(e).value - 75f) < 1f);
        await ShootAsync(page, display, $"slider-{width}x{height}");
        await page.Mouse.MoveAsync(X(5f), y);
        await display.WaitUntilAsync(e => Slider(e).value == 100f);
        await page.Mouse.UpAsync();

        await display.WaitUntilAsync(e => !Slider(e).isDragged);
        Assert.Equal(100, await display.QueryAsync(e => Slider(e).GetPercentValue()));
    }

    /// <summary>
    /// Goes from the first page to the second by a swipe, to the third by an arrow, then presses
    /// the arrow once more at the end, where the index must stay 2.
    /// </summary>
    [BrowserTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(390, 844)]
    public async Task Pages_follow_a_swipe_and_the_arrows(int width, int height)
    {
        await using var display = await StartAsync(SwipeSceneName);
        await using var context = await fixture.NewContextAsync(width, height);
        var page = await OpenAsync(context, display);

        // Each step waits until the game has seen it: a loaded machine may otherwise hand the press, the drag and
        // the release to one frame, which is a tap, not a swipe.
        var swipes = await display.QueryAsync(e => Pager(e).swipeCount);
        await page.Mouse.MoveAsync(width * 0.7f, height / 2f);
        await page.Mouse.DownAsync();
        await display.WaitUntilAsync(e => Pager(e).swipeCount == swipes + 1);
        // Drags left over 0.4 of the width. The narrowest page gives the shortest drag, 156 pixels
        // or about 1.85 world units, which is still more than the 1 waited for next.
        await page.Mouse.MoveAsync(width * 0.3f, height / 2f, new MouseMoveOptions { Steps = 6 });
        await display.WaitUntilAsync(e => Pager(e).v3LastPos.X < Pager(e).v3StartPos.X - 1f);
        await page.Mouse.UpAsync();
        // The strip itself moves, not the camera: page index n is in the middle when the strip
        // stands at -n * PageSpacing, so -20 here and -40 for the next page. Waiting for the
        // position as well as the index lets the slide finish before the picture is taken.
        await display.WaitUntilAsync(e => Pager(e).currentPageIndex == 1 && MathF.Abs(Pager(e).Transform.Position.X + PageSpacing) < 0.01f);
        await ShootAsync(page, display, $"swipe-{width}x{height}");

        await page.Keyboard.PressAsync("ArrowRight");
        await display.WaitUntilAsync(e => Pager(e).currentPageIndex == 2 && MathF.Abs(Pager(e).Transform.Position.X + (2 * PageSpacing)) < 0.01f);
        // Held until the game has seen it, so that the unchanged index is an answer to the key and
        // not a check made too early. The 30 frames after it give a wrong move time to show.
        await HoldUntilSeenAsync(page, display, "ArrowRight", KeyCode.RightArrow);
        await WaitForFramesAsync(display, 30);
        Assert.Equal(2, await display.QueryAsync(e => Pager(e).currentPageIndex));
        // Sorted by page number so the array does not depend on the order in which components are
        // found. With the third page in the middle, its neighbour is still visible and the first
        // page, two steps away, is not.
        var drawn = await display.QueryAsync(e => e.FindComponents<PageContainer>().OrderBy(p => p.pageNumber).Select(p => p.isVisible).ToArray());
        Assert.Equal(new[] { false, true, true }, drawn);
    }

    private const string SwipeSceneName = "SwipeScene";
    /// <summary>
    /// World units between page centres. A 1280x720 view is 10 units high and about 17.8 wide, so a
    /// neighbour's centre, 20 units off, lies well past the screen's edge. The swipe test uses the
    /// same value to work out where the strip must come to rest.
    /// </summary>
    private const float PageSpacing = 20f;

    /// <summary>
    /// Single throws when the scene holds no such component or more than one, so a test run against
    /// the wrong scene fails instead of reading something else. The same goes for Slider, Field and
    /// Navigator.
    /// </summary>
    private static SwipingPlane Pager(EngineRuntime engine) => engine.FindComponents<SwipingPlane>().Single();

    /// <summary>
    /// Builds three pages at 0, 20 and 40 units along one strip. SwipingPlane is added after its
    /// pages, so they are in place whenever it gathers them, and the object that focuses the first
    /// page comes last.
    /// </summary>
    private static void BuildSwipeScene(EngineRuntime engine)
    {
        ResourceRegistry.For(engine).RegisterTexture("test/plate", () => Solid("test/plate", 180, 90, 70, 90, 80));
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f, BackgroundColor = new Color(0.07f, 0.3f, 0.2f) });
        var strip = new SceneObject("SwipingPlane");
        // Wide enough to stay under the pointer wherever the strip moves: on the third page it
        // stands at -40 and the collider still spans -140 to 60.
        strip.AddComponent(new BoxCollider2D { Size = new Vector2(200f, 10f) });
        for (var i = 0; i < 3; i++)
        {
            var pageObject = new SceneObject("Page" + (i + 1));
            pageObject.SetParent(strip, worldPositionStays: false);
            pageObject.Transform.LocalPosition = new Vector3(PageSpacing * i, 0f, 0f);
            pageObject.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            pageObject.AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture("plate", "test/plate", 180, 90) });
            WorldText(pageObject, "Title", "Page " + (i + 1), Color.White);
            // Page numbers start at 1 while currentPageIndex starts at 0, so page number 2 is
            // index 1.
            pageObject.AddComponent<PageContainer>().pageNumber = i + 1;
        }
        strip.AddComponent<SwipingPlane>();
        new SceneObject("Starter").AddComponent<FirstPage>();
    }

    /// <summary>Focuses the first page once the strip has gathered its pages, as a level selection does.</summary>
    private sealed class FirstPage : Component
    {
        /// <summary>
        /// Disables itself after one run. Focusing the first page again on later frames would undo
        /// the swipes and arrow moves under test.
        /// </summary>
        public override void OnEveryFrame()
        {
            SceneObject.FindObjectOfType<SwipingPlane>()?.FocusToPageNumber(1, 0f, Ease.Linear);
            Enabled = false;
        }
    }

    private static SliderBar Slider(EngineRuntime engine) => engine.FindComponents<SliderBar>().Single();

    // Waits that poll by a timer: the default polls each animation frame, which would count as the page's.
    private static readonly PageWaitForFunctionOptions ByTimer = new() { PollingInterval = 100 };

    /// <summary>
    /// Asks for a drawn frame as well as a settled page, so a page that has drawn nothing yet does
    /// not pass.
    /// </summary>
    private const string Settled = "() => mahjongDisplay.stats.framesDrawn > 0 && mahjongDisplay.stats.settled";

    private static InputField Field(EngineRuntime engine) => engine.FindComponents<InputField>().Single();

    private static ButtonController Navigator(EngineRuntime engine) => engine.FindComponents<ButtonController>().Single();

    /// <summary>
    /// The tests read index 0 as Sound and 1 as Music, the order in which BuildScene creates them.
    /// Adding or reordering toggles there shifts these indexes.
    /// </summary>
    private static bool[] Toggles(EngineRuntime engine) => [.. engine.FindComponents<ToggleButton>().Select(t => t.isOn)];

    private static string[] Highlighted(EngineRuntime engine) =>
        [.. engine.FindComponents<ToggleButton>().Where(t => t.highlighter!.ActiveSelf).Select(t => t.Name)];

    /// <summary>
    /// Opens the game's page and returns once it has drawn and settled. The listeners are attached
    /// before the page loads, so early messages are kept. On a timeout they are put into the
    /// exception with the page's statistics, console lines first and then the engine's log, 40
    /// lines at most together.
    /// </summary>
    private static async Task<IPage> OpenAsync(IBrowserContext context, TestDisplay display)
    {
        var page = await context.NewPageAsync();
        var console = new List<string>();
        page.Console += (_, m) => console.Add(m.Text);
        page.PageError += (_, m) => console.Add(m);
        await page.GotoAsync(display.Address);
        try
        {
            await page.WaitForFunctionAsync(Settled);
        }
        catch (TimeoutException)
        {
            var stats = await page.EvaluateAsync<string>("() => JSON.stringify(mahjongDisplay.stats)");
            throw new InvalidOperationException(stats + string.Join("\n", console.Concat(display.EngineLog.Entries.Select(e => e.Message)).Take(40)));
        }
        return page;
    }

    /// <summary>A picture of what the page shows once the engine's latest frames are drawn.</summary>
    private static async Task ShootAsync(IPage page, TestDisplay display, string name)
    {
        // The order matters: NewestDrawnAsync takes the newest frame's number at the moment it is
        // called, so the engine must first have had frames in which to show the input's effect.
        await WaitForFramesAsync(display, 3);
        await PageFrames.NewestDrawnAsync(page, display);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Shots, name + ".png") });
    }

    /// <summary>
    /// Registers both scenes whichever is asked for, and loads the one named. The builders are
    /// handed over as callbacks and need the engine that TestDisplay passes in.
    /// </summary>
    private static Task<TestDisplay> StartAsync(string scene = SceneName)
    {
        return TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 30, engine =>
        {
            engine.Scenes.Catalog.Register(SceneName, _ => BuildScene(engine));
            engine.Scenes.Catalog.Register(SwipeSceneName, _ => BuildSwipeScene(engine));
            engine.Scenes.LoadScene(scene);
        });
    }

    /// <summary>
    /// Presses a key and holds it until the game has it, then lets go: a key that has not reached the game yet
    /// shows nothing of what it does there.
    /// </summary>
    private static async Task HoldUntilSeenAsync(IPage page, TestDisplay display, string key, KeyCode code)
    {
        await page.Keyboard.DownAsync(key);
        await display.WaitUntilAsync(e => e.Input.GetKey(code));
        await page.Keyboard.UpAsync(key);
        // Waits for the release too, so a later press of the same key starts from a key that is
        // up.
        await display.WaitUntilAsync(e => !e.Input.GetKey(code));
    }

    /// <summary>
    /// Counts the engine's frames, not the page's. The comparison is "at least", since several
    /// frames may pass between two looks: from frame 100, a wait for 3 ends at 103 or later.
    /// </summary>
    private static async Task WaitForFramesAsync(TestDisplay display, int frames)
    {
        var start = await display.QueryAsync(e => e.Time.FrameCount);
        await display.WaitUntilAsync(e => e.Time.FrameCount >= start + frames);
    }

    /// <summary>
    /// Puts the field, the toggles and the slider in one scene, so a test can also see that input
    /// meant for one left another alone. They are stacked without overlap in a view 10 units high:
    /// the field from y 1 to 2, the toggles around -2, the slider at -3.6. The narrowest page,
    /// 390x844, shows about 4.6 units across, and both the toggles and the slider keep within 4.
    /// </summary>
    private static void BuildScene(EngineRuntime engine)
    {
        var resources = ResourceRegistry.For(engine);
        resources.RegisterTexture("test/plate", () => Solid("test/plate", 180, 90, 70, 90, 80));
        resources.RegisterTexture("test/glow", () => Solid("test/glow", 200, 110, 250, 210, 60));
        resources.RegisterTexture("test/white", () => Solid("test/white", 400, 40, 255, 255, 255));
        resources.RegisterTexture("test/track", () => Solid("test/track", 400, 40, 40, 50, 45));

        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f, BackgroundColor = new Color(0.07f, 0.3f, 0.2f) });

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        UiText(canvas, "Title", "Backup identifier", new Vector2(0.1f, 0.7f), new Vector2(0.9f, 0.78f), 28, Color.White);
        var field = new SceneObject("Field");
        field.SetParent(canvas, worldPositionStays: false);
        Stretch(field.AddComponent<RectTransform>(), new Vector2(0.1f, 0.6f), new Vector2(0.9f, 0.7f));
        field.AddComponent(new Image { Color = new Color(0.97f, 0.96f, 0.92f) });
        var typed = UiText(field, "Text", "", new Vector2(0.03f, 0f), new Vector2(0.97f, 1f), 30, new Color(0.1f, 0.1f, 0.1f));
        field.AddComponent(new InputField { TextComponent = typed });

        // Despite its name, IButtonHandler is used here as a component on an object. Both toggles
        // share this one.
        var handler = new SceneObject("ScreenController").AddComponent<IButtonHandler>();
        var row = new SceneObject("Toggles");
        row.Transform.Position = new Vector3(0f, -2f, 0f);
        var sound = Toggle(row, "SoundToggle", "Sound", -1.1f, handler);
        var music = Toggle(row, "MusicToggle", "Music", 1.1f, handler);
        // The links are what the arrows follow: right from Sound and left from Music, with no way
        // round the ends. They are set before ButtonController is added to the row.
        sound.tabbingRight = [music];
        music.tabbingLeft = [sound];
        row.AddComponent<ButtonController>();

        var slider = new SceneObject("EffectsSlider");
        // The object stands at the slider's left end, not its middle. The collider is therefore
        // shifted right by half the width to cover -2 to 2, and the sprites grow rightwards from
        // the same point.
        slider.Transform.Position = new Vector3(-SliderWidth / 2f, SliderY, 0f);
        slider.AddComponent(new BoxCollider { Center = new Vector3(SliderWidth / 2f, 0f, 0f), Size = new Vector3(SliderWidth, 0.5f, 1f) });
        slider.AddComponent(new SpriteRenderer { Sprite = LeftPivoted("track", "test/track"), SortingOrder = 1 });
        var bar = new SceneObject("Bar");
        bar.SetParent(slider, worldPositionStays: false);
        bar.AddComponent(new SpriteRenderer { Sprite = LeftPivoted("bar", "test/white"), SortingOrder = 2 });
        slider.AddComponent<SliderBar>();
    }

    private const float SliderWidth = 4f;
    /// <summary>
    /// Shared with the drag test, which works out the pointer's height from it.
    /// </summary>
    private const float SliderY = -3.6f;

    /// <summary>
    /// The pivot at the middle of the left edge makes the sprite extend to the right of its object.
    /// The rectangle and size are fixed, so the texture named must be 400 by 40, as the track and
    /// the white bar are.
    /// </summary>
    private static Sprite LeftPivoted(string name, string texture) =>
        new(name, texture, new Mahjong.Engine.Rect(0f, 0f, 400f, 40f), new Vector2(0f, 0.5f), 100f, 400, 40);

    /// <summary>
    /// Draws in three layers: glow at 1, plate at 2, labels at 3. The glow is 20 pixels larger than
    /// the plate each way, so it shows as a rim around it. The children are made before
    /// ToggleButton is added, and nothing here assigns its highlighter, which Highlighted relies on
    /// being set.
    /// </summary>
    private static ToggleButton Toggle(SceneObject row, string name, string label, float x, IButtonHandler handler)
    {
        var button = new SceneObject(name);
        button.SetParent(row, worldPositionStays: false);
        button.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        button.AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture("plate", "test/plate", 180, 90), SortingOrder = 2 });
        button.AddComponent(new BoxCollider2D { Size = new Vector2(1.8f, 0.9f) });
        var glow = new SceneObject("Highlighter");
        glow.SetParent(button, worldPositionStays: false);
        glow.AddComponent(new SpriteRenderer { Sprite = Sprite.WholeTexture("glow", "test/glow", 200, 110), SortingOrder = 1 });
        WorldText(button, "On", label + ": on", new Color(0.7f, 1f, 0.7f));
        WorldText(button, "Off", label + ": off", new Color(0.85f, 0.85f, 0.85f));
        var toggle = button.AddComponent<ToggleButton>();
        toggle.mButtonHandler = handler;
        return toggle;
    }

    private static void WorldText(SceneObject parent, string name, string text, Color color)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, worldPositionStays: false);
        o.AddComponent(new TextMesh { Text = text, FontSize = 28, CharacterSize = 0.1f, Anchor = TextAnchor.MiddleCenter, Alignment = TextMeshAlignment.Center, Color = color, SortingOrder = 3 });
    }

    private static Text UiText(SceneObject parent, string name, string value, Vector2 min, Vector2 max, int size, Color color)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, worldPositionStays: false);
        Stretch(o.AddComponent<RectTransform>(), min, max);
        return o.AddComponent(new Text { Value = value, FontSize = size, Alignment = TextAnchor.MiddleLeft, Color = color });
    }

    /// <summary>
    /// With zero offsets the rectangle's edges lie exactly on its anchors, which are fractions of
    /// the parent. The field thus keeps its share of the screen at any size, which is why the tests
    /// can click it by a fraction of the height.
    /// </summary>
    private static void Stretch(RectTransform rect, Vector2 min, Vector2 max)
    {
        (rect.AnchorMin, rect.AnchorMax) = (min, max);
        (rect.OffsetMin, rect.OffsetMax) = (Vector2.Zero, Vector2.Zero);
    }

    private static Texture Solid(string id, int width, int height, byte r, byte g, byte b)
    {
        // Four bytes a pixel, so 180 by 90 takes 64,800 bytes. The length is a multiple of 4,
        // which keeps i + 3 inside the array, and alpha 255 makes the texture opaque.
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        }
        return new Texture(id, width, height, rgba);
    }
}
