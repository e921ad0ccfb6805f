using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Screens;

/// <summary>
/// The hand-over scene's controller: it loads the scene a caller named in <see cref="nextSceneName"/>, or
/// its own default when none was named, so that the scene being left is gone before the next one is built.
/// </summary>
public class LoadingScreenController : Component
{
    public static string nextSceneName = "";

    /// <summary>The scene loaded when no caller named one.</summary>
    public string defaultSceneName = "TitleScene";

    internal static void ResetStatics() => nextSceneName = "";

    public override void OnFirstFrame()
    {
        var target = string.IsNullOrEmpty(nextSceneName) ? defaultSceneName : nextSceneName;
        nextSceneName = "";
        Log.Info("LoadingScreenController loading " + target, this);
        SceneManager.LoadScene(target);
    }
}
