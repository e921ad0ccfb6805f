using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// The hand-over scene's controller: it loads the scene a caller named in <see cref="nextSceneName"/>, or
/// its own default when none was named, so that the scene being left is gone before the next one is built.
/// </summary>
public class LoadingScreenController : Component
{
    public static ref string nextSceneName => ref S.nextSceneName;

    /// <summary>The scene loaded when no caller named one.</summary>
    public string defaultSceneName = "TitleScene";

    public override void OnFirstFrame()
    {
        var target = string.IsNullOrEmpty(nextSceneName) ? defaultSceneName : nextSceneName;
        nextSceneName = "";
        Log.Debug("LoadingScreenController loading " + target, this);
        SceneManager.LoadScene(target);
    }

    private static SessionState S => GameSession.Current.LoadingScreenController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public string nextSceneName = "";
    }
}
