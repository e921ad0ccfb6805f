using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;

namespace Mahjong.TestSupport;

/// <summary>A player's presses as a headless test gives them: down in one frame, up in the next.</summary>
public static class Presses
{
    /// <summary>A key pressed and let go, a frame each.</summary>
    public static void PressKey(this HeadlessHost host, KeyCode key)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Engine.Input.FeedKeyDown(key);
        host.Step();
        host.Engine.Input.FeedKeyUp(key);
        host.Step();
    }

    /// <summary>A pointer press and release at a screen point (origin bottom left), a frame each.</summary>
    public static void Click(this HeadlessHost host, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Engine.Input.FeedMouseDown(0, at);
        host.Step();
        host.Engine.Input.FeedMouseUp(0, at);
        host.Step();
    }
}
