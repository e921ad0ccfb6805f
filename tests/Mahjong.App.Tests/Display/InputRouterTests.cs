/*
 * Drives InputRouter with the JSON messages a page sends and checks what comes out in the engine's
 * input and in a fake game. Route joins a router to a headless host's InputState, Send serializes
 * a message and hands it to the router, and host.Step runs the frame in which queued input becomes
 * visible. Assertions on engine input therefore follow a Step, while calls the router makes on the
 * game are recorded by FakeGame directly. The last theory checks the browser key table without a
 * router.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Mahjong.App.Display;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Tests.Display;

public sealed class InputRouterTests
{
    [Fact]
    public void Mouse_buttons_map_to_the_engines_and_positions_count_from_the_bottom()
    {
        using var host = new HeadlessHost();
        var (router, game) = Route(host);
        Send(router, new { t = "resize", w = 1000, h = 500, dpr = 2 });

        // The page counts y from the top and the engine from the bottom: 500 - 20 = 480. The pixel
        // ratio of 2 does not scale the position. The page's button 2 is the engine's button 1.
        Send(router, new { t = "pointer", e = "down", kind = "mouse", id = 1, b = 2, x = 10, y = 20 });
        host.Step();

        Assert.True(host.Engine.Input.GetMouseButtonDown(1));
        Assert.Equal(new Vector2(10, 480), host.Engine.Input.MousePosition);
        Assert.Equal((1000, 500, 2f), game.Size);
    }

    [Fact]
    public void Touches_get_small_finger_numbers_lowest_free_first()
    {
        using var host = new HeadlessHost();
        var (router, _) = Route(host);
        Send(router, new { t = "resize", w = 100, h = 100 });

        // The page's ids 901 and 902 become fingers 0 and 1, in order of arrival.
        Send(router, new { t = "pointer", e = "down", kind = "touch", id = 901, x = 10, y = 10 });
        Send(router, new { t = "pointer", e = "down", kind = "touch", id = 902, x = 20, y = 20 });
        // Sent before any Step, so the down and the up of finger 0 wait together; the up must be
        // held back a frame or the press would never be seen.
        Send(router, new { t = "pointer", e = "up", kind = "touch", id = 901, x = 10, y = 10 });
        host.Step();
        // Copied before the next Step, so the two frames can be compared afterwards.
        var first = host.Engine.Input.Touches.ToArray();
        host.Step();
        var second = host.Engine.Input.Touches.ToArray();
        // Finger 0 ended in the frame before, so 903 takes number 0 while 902 still holds 1. Its y
        // of 30 in a page 100 high becomes 70.
        Send(router, new { t = "pointer", e = "down", kind = "touch", id = 903, x = 30, y = 30 });
        host.Step();

        // A finger that went down and up between two frames begins in one frame and ends in the next.
        Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Began)], first.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Stationary)], second.Select(t => (t.FingerId, t.Phase)));
        Assert.Contains(host.Engine.Input.Touches, t => t.FingerId == 0 && t.Phase == TouchPhase.Began && t.Position == new Vector2(30, 70));
    }

    [Fact]
    public void Keys_the_wheel_and_losing_focus_reach_the_engine()
    {
        using var host = new HeadlessHost();
        var (router, game) = Route(host);

        Send(router, new { t = "key", e = "down", code = "ArrowUp" });
        // The wheel's sign is turned over: a dy of 2 arrives as a scroll of -2.
        Send(router, new { t = "wheel", dx = 0, dy = 2 });
        host.Step();
        Assert.True(host.Engine.Input.GetKeyDown(KeyCode.UpArrow));
        Assert.Equal(-2f, host.Engine.Input.MouseScrollDelta.Y);

        // No key up is sent, so the held arrow can only be released by the loss of focus.
        Send(router, new { t = "focus", v = false });
        host.Step();

        Assert.False(host.Engine.Input.GetKey(KeyCode.UpArrow));
        Assert.Equal([false], game.Focus);
    }

    [Fact]
    public void While_the_page_is_hidden_its_pointer_keys_and_wheel_are_dropped()
    {
        using var host = new HeadlessHost();
        var (router, _) = Route(host);
        Send(router, new { t = "hello", w = 100, h = 100, hidden = false });
        Send(router, new { t = "visibility", hidden = true });
        // Runs a frame first, so nothing left over from the opening messages can count as pending
        // below.
        host.Step();

        // 15,000 messages without a Step: nothing drains the queue meanwhile, so a pending count
        // of 0 means they were dropped on arrival and not stored up for the page's return.
        for (var i = 0; i < 5000; i++)
        {
            Send(router, new { t = "pointer", e = i % 2 == 0 ? "down" : "up", kind = "mouse", id = 1, b = 0, x = i, y = 10 });
            Send(router, new { t = "key", e = "down", code = "KeyA" });
            Send(router, new { t = "wheel", dx = 0, dy = 1 });
        }
        Assert.Equal(0, host.Engine.Input.PendingCount);

        Send(router, new { t = "visibility", hidden = false });
        // The same key that was dropped while hidden counts as a fresh press now, which shows that
        // no key state was kept from the hidden time.
        Send(router, new { t = "key", e = "down", code = "KeyA" });
        host.Step();
        Assert.True(host.Engine.Input.GetKeyDown(KeyCode.A));
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON that is not an object, a pointer without its other
    /// fields, a zero width, a width of the wrong type, and an unknown message type.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"t\":\"pointer\",\"e\":\"down\"}")]
    [InlineData("{\"t\":\"resize\",\"w\":0,\"h\":100}")]
    [InlineData("{\"t\":\"resize\",\"w\":\"wide\",\"h\":100}")]
    [InlineData("{\"t\":\"launch-missiles\"}")]
    public void A_bad_message_is_logged_and_changes_nothing(string message)
    {
        using var host = new HeadlessHost();
        var (router, game) = Route(host, out var log);

        // Handed over as raw bytes, since Send would serialize the string into a valid JSON string
        // and hide the malformed cases.
        router.Handle(Encoding.UTF8.GetBytes(message));
        host.Step();

        Assert.True(log.Contains("ignored a page message", LogLevel.Warning));
        Assert.Null(game.Size);
        Assert.Equal(0, host.Engine.Input.TouchCount);
        Assert.False(host.Engine.Input.GetMouseButton(0));
    }

    [Fact]
    public void Typed_text_reaches_the_game_printable_and_bounded()
    {
        using var host = new HeadlessHost();
        var (router, game) = Route(host, out var log);

        Send(router, new { t = "text", v = "Zoë 42" });
        Send(router, new { t = "text", v = "a\nb\u0007" });
        Send(router, new { t = "text", v = "\r\n" });
        Send(router, new { t = "text", v = new string('x', 1500) });

        Assert.Equal(["Zoë 42", "ab", new string('x', 1000)], game.Typed);
        Assert.True(log.Contains("cut to 1000", LogLevel.Warning));
    }

    [Fact]
    public void Pad_buttons_are_joystick_buttons_and_its_stick_feeds_the_axes()
    {
        using var host = new HeadlessHost();
        var (router, _) = Route(host);

        Send(router, new { t = "pad", e = "down", b = 0 });
        Send(router, new { t = "pad", e = "down", b = 1 });
        Send(router, new { t = "pad", e = "down", b = 12 });
        // The horizontal -0.5 passes through unchanged, while the vertical 3 is out of range and
        // is limited to 1.
        Send(router, new { t = "axes", h = -0.5, v = 3 });
        host.Step();

        Assert.True(host.Engine.Input.GetKeyDown(KeyCode.JoystickButton0));
        // Pad buttons 0 and 1 also act as the named buttons Submit and Cancel.
        Assert.True(host.Engine.Input.GetButtonDown("Submit"));
        Assert.True(host.Engine.Input.GetButtonDown("Cancel"));
        Assert.Equal((-0.5f, 1f), (host.Engine.Input.GetAxis("Horizontal"), host.Engine.Input.GetAxis("Vertical")));

        Send(router, new { t = "pad", e = "up", b = 1 });
        Send(router, new { t = "axes", h = 0, v = 0 });
        host.Step();
        Assert.True(host.Engine.Input.GetKeyUp(KeyCode.JoystickButton1));
        Assert.Equal((0f, 0f), (host.Engine.Input.GetAxis("Horizontal"), host.Engine.Input.GetAxis("Vertical")));
    }

    /// <summary>
    /// Codes are matched exactly, including case: "KeyA" is a key but "Keya" is none. Unmapped
    /// codes such as F13 and ShiftLeft, and the empty string, give None instead of throwing, and
    /// BrowserBack shares Escape.
    /// </summary>
    [Theory]
    [InlineData("KeyA", KeyCode.A)]
    [InlineData("KeyZ", KeyCode.Z)]
    [InlineData("Digit7", KeyCode.Alpha7)]
    [InlineData("Numpad3", KeyCode.Keypad3)]
    [InlineData("NumpadEnter", KeyCode.KeypadEnter)]
    [InlineData("Enter", KeyCode.Return)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("BrowserBack", KeyCode.Escape)]
    [InlineData("F1", KeyCode.F1)]
    [InlineData("F12", KeyCode.F12)]
    [InlineData("F13", KeyCode.None)]
    [InlineData("ContextMenu", KeyCode.Menu)]
    [InlineData("Home", KeyCode.Home)]
    [InlineData("ShiftLeft", KeyCode.None)]
    [InlineData("Keya", KeyCode.None)]
    [InlineData("", KeyCode.None)]
    public void Browser_key_codes_map_to_engine_keys(string code, KeyCode expected) =>
        Assert.Equal(expected, BrowserKeys.FromCode(code));

    private static (InputRouter Router, FakeGame Game) Route(HeadlessHost host) => Route(host, out _);

    private static (InputRouter Router, FakeGame Game) Route(HeadlessHost host, out MemoryLogSink log)
    {
        // The fake game is given the host's own InputState, so what the router feeds it shows up
        // in host.Engine.Input.
        var game = new FakeGame(host.Engine.Input);
        var logger = new Logger();
        log = new MemoryLogSink();
        logger.AddSink(log);
        return (new InputRouter(game, new WarningLimit(logger)), game);
    }

    /// <summary>
    /// The default serializer options keep property names as written, so the anonymous objects' t,
    /// e and kind must match the page's field names exactly.
    /// </summary>
    private static void Send(InputRouter router, object message) => router.Handle(JsonSerializer.SerializeToUtf8Bytes(message));

    private sealed class FakeGame(InputState input) : IGameControl
    {
        /// <summary>
        /// Null until the first Resize, which is how a test can tell that a refused message never
        /// reached the game.
        /// </summary>
        public (int, int, float)? Size { get; private set; }

        public List<bool> Focus { get; } = [];

        public InputState Input => input;

        public void Resize(int width, int height, float pixelRatio) => Size = (width, height, pixelRatio);

        public void SetVisible(bool visible)
        {
        }

        public void SetFocus(bool focus) => Focus.Add(focus);

        public List<string> Typed { get; } = [];

        public void FeedText(string text) => Typed.Add(text);

        public void InAppBrowserEvent(string kind, string? detail)
        {
        }
    }
}
