using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// A scene's back key (Escape, or the pad's second button): it loads <see cref="sceneName"/>, or, with
/// <see cref="leaveTheApplication"/>, asks through the scene's "ExitConfirmDialog" whether to leave. A load runs once:
/// presses while it runs, a held key's repeats among them, are ignored.
/// </summary>
public class EscapeEvent : Component
{
    public const string ExitConfirmDialogName = "ExitConfirmDialog";

    /// <summary>The scene the back key loads; none when empty.</summary>
    public string sceneName = "";

    public bool leaveTheApplication;

    public SceneObject? exitConfirmDialog;

    public override void OnCreated() => exitConfirmDialog ??= SceneObject.Find(ExitConfirmDialogName);

    public override void OnEveryFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            OnClick();
        }
    }

    /// <summary>The back key's action; a scene's button may take it too.</summary>
    public void OnClick()
    {
        if (leaveTheApplication)
        {
            exitConfirmDialog?.GetComponent<ConfirmDialog>()?.Show();
            return;
        }
        if (string.IsNullOrEmpty(sceneName) || IsRoutineRunning(nameof(LoadSceneAsync)))
        {
            return;
        }
        StartRoutine(LoadSceneAsync(), nameof(LoadSceneAsync));
    }

    public IEnumerator LoadSceneAsync()
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            yield break;
        }
        Log.Info("EscapeEvent loading " + sceneName, this);
        var loading = SceneManager.LoadSceneAsync(sceneName);
        while (!loading.IsDone)
        {
            yield return null;
        }
    }
}
