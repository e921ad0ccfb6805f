namespace Mahjong.Engine.Platform;

/// <summary>
/// An engine's host activity: requests to move the app to the background or to end it. The host (the
/// display, a headless run) decides what they mean; with no handler, moving to the background fails.
/// </summary>
public sealed class ActivityHost
{
    /// <summary>A handler returns true when it moved the app to the background.</summary>
    public event Func<bool>? MoveToBackgroundRequested;

    public event Action? QuitRequested;

    public int QuitRequests { get; private set; }

    public bool MoveTaskToBack()
    {
        var handlers = MoveToBackgroundRequested;
        return handlers is not null && handlers.GetInvocationList().Any(h => ((Func<bool>)h)());
    }

    public void Quit()
    {
        QuitRequests++;
        QuitRequested?.Invoke();
    }
}
