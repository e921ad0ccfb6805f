using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Online;

/// <summary>
/// Receives the alarm of a save whose value read back differently. Kept across scene loads; the first
/// instance wins. The alarm is logged.
/// </summary>
public class ErrorListener : Component
{
    public static ref ErrorListener? instance => ref S.instance;

    public static ErrorListener? Instance => Component.IsAlive(instance) ? instance : null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    public virtual void OnErrorListenerTrigger(string title, string message, int numOfLevelsCompleted, ErrorDialogListener? listener) =>
        Log.Error("ErrorListener::OnErrorListenerTrigger title=" + title + " numOfLevelsCompleted=" + numOfLevelsCompleted + " message=" + message);

    private static SessionState S => GameSession.Current.ErrorListener;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public ErrorListener? instance;
    }
}
