using Mahjong.Engine.Logging;

namespace Mahjong.Game.Progress;

public partial class LevelManager
{
    /// <summary>A short message for the player, shown for <paramref name="seconds"/>.</summary>
    public delegate void ToastRequest(string message, float seconds);

    /// <summary>
    /// Raised when progress has a short message for the player. Progress sits below the interface, so it
    /// names the message and the interface side, subscribed once per engine, shows it.
    /// </summary>
    public static event ToastRequest? ToastRequested { add => S.ToastRequested += value; remove => S.ToastRequested -= value; }

    /// <summary>Hands a message to whoever shows them; with nobody subscribed it is only logged.</summary>
    public static void RequestToast(string message, float seconds)
    {
        if (S.ToastRequested is not { } handlers)
        {
            Log.Info("LevelManager::RequestToast() nobody shows toasts: " + message);
            return;
        }
        handlers(message, seconds);
    }
}
