using System.Numerics;
using System.Text.Json;
using Mahjong.Engine;

namespace Mahjong.App.Display;

/// <summary>
/// Turns one page's messages (JSON, positions in device pixels from the top left) into engine input
/// (positions from the bottom left), screen sizes and app events. One router per connection, so a page
/// that was taken over cannot move the new page's pointers.
/// </summary>
internal sealed class InputRouter(IGameControl game, WarningLimit warnings)
{
    private const int MaxFingers = 10;
    private const int MaxDetail = 200;
    private const int MaxText = 1000;
    private const int PadButtons = 10;

    private readonly Dictionary<long, int> _fingers = [];
    private float _height = 1;
    private bool _hidden;

    /// <summary>Handles one text message; bad messages are logged (a few a minute) and ignored.</summary>
    public void Handle(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String)
            {
                Bad("no message type");
                return;
            }
            Dispatch(type.GetString()!, root);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            Bad(WarningLimit.Quote(e.Message, 160));
        }
    }

    /// <summary>Lets go of every pointer and key this page holds (it left or lost focus).</summary>
    public void ReleaseAll()
    {
        _fingers.Clear();
        game.Input.FeedReleaseAll();
    }

    private void Dispatch(string type, JsonElement m)
    {
        switch (type)
        {
            case "hello":
                Resize(m);
                _hidden = m.TryGetProperty("hidden", out var hidden) && hidden.GetBoolean();
                game.SetVisible(!_hidden);
                game.SetFocus(!m.TryGetProperty("focus", out var focus) || focus.GetBoolean());
                break;
            case "resize":
                Resize(m);
                break;
            // No frame runs while the page is hidden: its input would only pile up, and a player cannot aim at what is not shown.
            case "pointer" or "key" or "wheel" or "text" or "pad" or "axes" when _hidden:
                break;
            case "pointer":
                Pointer(m);
                break;
            case "key":
                Key(m);
                break;
            case "text":
                Text(m);
                break;
            case "pad":
                Pad(m);
                break;
            case "axes":
                // The page sends the stick (or pad arrows) with up positive, as the engine counts.
                game.Input.FeedAxis("Horizontal", Math.Clamp(Number(m, "h"), -1f, 1f));
                game.Input.FeedAxis("Vertical", Math.Clamp(Number(m, "v"), -1f, 1f));
                break;
            case "wheel":
                // The page sends notches with the browser's sign (down is positive); the engine counts away from the player.
                game.Input.FeedScroll(new Vector2(Number(m, "dx"), -Number(m, "dy")));
                break;
            case "focus":
                var hasFocus = m.GetProperty("v").GetBoolean();
                if (!hasFocus)
                {
                    ReleaseAll();
                }
                game.SetFocus(hasFocus);
                break;
            case "visibility":
                _hidden = m.GetProperty("hidden").GetBoolean();
                if (_hidden)
                {
                    ReleaseAll();
                }
                game.SetVisible(!_hidden);
                break;
            case "browser":
                var kind = m.GetProperty("e").GetString();
                if (kind is not ("closed" or "error" or "loaded"))
                {
                    Bad($"unknown browser event {WarningLimit.Quote(kind)}");
                    break;
                }
                var detail = m.TryGetProperty("detail", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : null;
                game.InAppBrowserEvent(kind, detail?[..Math.Min(detail.Length, MaxDetail)]);
                break;
            default:
                Bad($"unknown message type {WarningLimit.Quote(type)}");
                break;
        }
    }

    private void Resize(JsonElement m)
    {
        var width = (int)Math.Round(Number(m, "w"));
        var height = (int)Math.Round(Number(m, "h"));
        var ratio = m.TryGetProperty("dpr", out var r) ? (float)r.GetDouble() : 1f;
        if (width < 1 || height < 1 || width > 16384 || height > 16384)
        {
            Bad($"screen size {width}x{height} out of range");
            return;
        }
        _height = height;
        game.Resize(width, height, float.IsFinite(ratio) && ratio > 0f ? ratio : 1f);
    }

    private void Pointer(JsonElement m)
    {
        var phase = m.GetProperty("e").GetString();
        var kind = m.TryGetProperty("kind", out var k) ? k.GetString() : "mouse";
        var position = new Vector2(Number(m, "x"), _height - Number(m, "y"));
        if (kind == "touch")
        {
            Touch(phase, m.GetProperty("id").GetInt64(), position);
            return;
        }
        // Browser buttons are left, middle, right; the engine's are left, right, middle.
        var button = m.TryGetProperty("b", out var b) ? b.GetInt32() switch { 1 => 2, 2 => 1, var other => other } : 0;
        switch (phase)
        {
            case "down" when button is >= 0 and <= 2:
                game.Input.FeedMouseDown(button, position);
                break;
            case "up" when button is >= 0 and <= 2:
                game.Input.FeedMouseUp(button, position);
                break;
            case "cancel":
                game.Input.FeedMouseUp(0, position);
                break;
            case "move":
                game.Input.FeedMouseMove(position);
                break;
        }
    }

    private void Touch(string? phase, long pointerId, Vector2 position)
    {
        switch (phase)
        {
            case "down":
                if (_fingers.ContainsKey(pointerId) || _fingers.Count >= MaxFingers)
                {
                    return;
                }
                // Fingers are numbered from 0 like a phone's, lowest free number first.
                var finger = Enumerable.Range(0, MaxFingers).First(i => !_fingers.ContainsValue(i));
                _fingers[pointerId] = finger;
                game.Input.FeedTouchDown(finger, position);
                break;
            case "move" when _fingers.TryGetValue(pointerId, out var moving):
                game.Input.FeedTouchMove(moving, position);
                break;
            case "up" or "cancel" when _fingers.Remove(pointerId, out var ending):
                game.Input.FeedTouchUp(ending, position, canceled: phase == "cancel");
                break;
        }
    }

    private void Key(JsonElement m)
    {
        var key = BrowserKeys.FromCode(m.GetProperty("code").GetString());
        if (key == KeyCode.None)
        {
            return;
        }
        if (m.GetProperty("e").GetString() == "down")
        {
            game.Input.FeedKeyDown(key);
        }
        else
        {
            game.Input.FeedKeyUp(key);
        }
    }

    private void Text(JsonElement m)
    {
        var text = m.GetProperty("v").GetString() ?? "";
        // Line breaks and other control characters are keys, not text; a field gets printable text only.
        var printable = new string([.. text.Where(c => !char.IsControl(c))]);
        if (printable.Length > MaxText)
        {
            Bad($"typed text of {printable.Length} characters cut to {MaxText}");
            printable = printable[..MaxText];
        }
        if (printable.Length > 0)
        {
            game.FeedText(printable);
        }
    }

    // Pad buttons by the standard layout: 0 confirms, 1 goes back; they reach the engine as joystick buttons.
    private void Pad(JsonElement m)
    {
        var index = m.GetProperty("b").GetInt32();
        if (index is < 0 or >= PadButtons)
        {
            return;
        }
        var key = KeyCode.JoystickButton0 + index;
        if (m.GetProperty("e").GetString() == "down")
        {
            game.Input.FeedKeyDown(key);
        }
        else
        {
            game.Input.FeedKeyUp(key);
        }
    }

    private static float Number(JsonElement m, string name)
    {
        var v = (float)m.GetProperty(name).GetDouble();
        return float.IsFinite(v) ? v : throw new FormatException($"{name} is not a number");
    }

    private void Bad(string why) => warnings.Warn($"InputRouter::Handle ignored a page message: {why}");
}
