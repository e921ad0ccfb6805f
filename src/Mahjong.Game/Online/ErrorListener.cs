using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Online;

/// <summary>
/// Receives the alarm of a save whose value read back differently. Kept across scene loads; the first
/// instance wins. The alarm is logged.
/// </summary>
public class ErrorListener : Component
{
    public static ErrorListener? instance;

    public static ErrorListener? Instance => Component.IsAlive(instance) ? instance : null;

    /// <summary>The class's statics back to their declared values.</summary>
    internal static void ResetStatics() => instance = null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    public virtual void OnErrorListenerTrigger(string title, string message, int numOfLevelsCompleted, ErrorDialogListener? listener) =>
        Log.Error("ErrorListener::OnErrorListenerTrigger title=" + title + " numOfLevelsCompleted=" + numOfLevelsCompleted + " message=" + message);
}
