using Mahjong.Engine;

namespace Mahjong.App.Display;

/// <summary>What a connected page may do to the running game; safe to call from any thread.</summary>
internal interface IGameControl
{
    /// <summary>The engine's input, fed directly (it is locked inside).</summary>
    InputState Input { get; }

    /// <summary>The page's drawing area in device pixels and its device pixel ratio.</summary>
    void Resize(int width, int height, float pixelRatio);

    /// <summary>The page was hidden (app paused) or shown again.</summary>
    void SetVisible(bool visible);

    void SetFocus(bool focus);

    /// <summary>Text the player typed, pasted or composed, for the focused input field.</summary>
    void FeedText(string text);

    /// <summary>The in-app browser overlay was closed by its back button, or its page failed to load.</summary>
    void InAppBrowserEvent(string kind, string? detail);
}
