using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Web;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Online;

/// <summary>
/// Receives the alarm of a save whose value read back differently: shows the error popup (with the backup
/// offer once in the player's life, when the remote setting asks for it) and sends an error report. Kept
/// across scene loads; the first instance wins. At most one report is in flight: a new alarm replaces it.
/// </summary>
public class ErrorListener : Component
{
    public const string PopupTemplate = "Templates/ErrorPopupDialog";
    public const string REPORT_PATH = "/qlv/report_error4.php";

    public static ref ErrorListener? instance => ref S.instance;

    public static ErrorListener? Instance => Component.IsAlive(instance) ? instance : null;

    /// <summary>The report routine in flight, or none.</summary>
    public Routine? runningCoroutine;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    public virtual void OnErrorListenerTrigger(string title, string message, int numOfLevelsCompleted, ErrorDialogListener? listener)
    {
        Log.Info("ErrorListener::OnErrorListenerTrigger");
        if (!ShowPopup(title, message, listener))
        {
            return;
        }
        ReportError(message, numOfLevelsCompleted);
    }

    public virtual void OnNoErrorListenerTrigger(string title, string message, ErrorDialogListener? listener)
    {
        Log.Info("ErrorListener::OnNoErrorListenerTrigger");
        ShowPopup(title, message, listener);
    }

    /// <summary>Shows the scene's popup, or one made from its template; false when there is none to show.</summary>
    private static bool ShowPopup(string title, string message, ErrorDialogListener? listener)
    {
        var popup = SceneObject.FindObjectOfType<IErrorPopup>(includeInactive: true);
        if (popup is null && Resources.Load<SceneObject>(PopupTemplate) is { } template)
        {
            popup = SceneObject.Instantiate(template).GetComponent<IErrorPopup>();
        }
        if (popup is null)
        {
            Log.Error("ErrorListener there is no ErrorPopupDialog to show \"" + title + "\"");
            return false;
        }
        var offerBackup = CurrentGameSettings.shouldPromptToBackupAfterError && !LevelManager.HasPromptedToBackupAfterError();
        popup.ShowNow(title, message, offerBackup, listener);
        LevelManager.SetHasPromptedToBackupAfterError(true);
        return true;
    }

    public void ReportError(string message, int numOfLevelsCompleted)
    {
        StopRoutine(runningCoroutine);
        runningCoroutine = StartRoutine(ReportErrorCoroutine(message, numOfLevelsCompleted));
    }

    public IEnumerator ReportErrorCoroutine(string message, int numOfLevelsCompleted)
    {
        Log.Debug("ErrorListener::ReportErrorCoroutine");
        var form = new WebForm();
        try
        {
            form.AddField("app_version", AppInfo.Version)
                .AddField("error", message)
                .AddField("device_model", AppInfo.DeviceModel)
                .AddField("method", LevelManager.HasSwitchedToSaveManager() ? "s" : "p")
                .AddField("os", AppInfo.OperatingSystem)
                .AddField("num_of_levels_completed", numOfLevelsCompleted);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Info("ErrorListener::ReportErrorCoroutine failed at step 1 . " + e.Message);
        }
        yield return WaitForEndOfFrame.Instance;
        using var request = OnlineRequest.Post(OnlineRequest.WithCacheBuster(ServerSettings.GAME_SERVER + REPORT_PATH), form, 2);
        request.Send();
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            // The alarm itself was shown; a report that does not arrive is only noted.
            Log.Warning("ReportErrorCoroutine error " + request.Error);
        }
        else
        {
            Log.Debug("ErrorListener::ReportErrorCoroutine reply " + request.Text);
            if (!OnlineRequest.TryReadReply(request.Text, out _, out var error))
            {
                Log.Warning("ErrorListener::ReportErrorCoroutine failed." + error);
            }
            Log.Debug("ErrorListener::ReportErrorCoroutine completed with result=" + request.Text);
        }
        runningCoroutine = null;
    }

    private static SessionState S => GameSession.Current.ErrorListener;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public ErrorListener? instance;
    }
}
