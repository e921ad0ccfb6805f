using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// Short on-screen messages. For now the messages go to the log only; the popup with its queue and
/// animation replaces this.
/// </summary>
public class Toast : Component
{
    public static Toast? instance;

    /// <summary>The class's statics back to their declared values.</summary>
    internal static void ResetStatics() => instance = null;

    /// <summary>Shows (for now: logs) a message for <paramref name="time"/> seconds; true when it was taken.</summary>
    public static bool ShowToastMessage(string msg, float time)
    {
        Log.Info("Toast::ShowToastMessage() " + msg + " Toast.instance=" + instance);
        return true;
    }

    public static void HideAllAndClearQueue() => Log.Info("Toast::HideAllAndClearQueue Toast.instance=" + instance);
}
