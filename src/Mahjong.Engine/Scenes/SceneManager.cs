namespace Mahjong.Engine;

/// <summary>Scene loading of the current engine, for code that has no engine at hand.</summary>
public static class SceneManager
{
    private static SceneDirector Director => EngineRuntime.Current.Scenes;

    public static string ActiveSceneName => Director.ActiveSceneName;

    public static Scene ActiveScene => Director.ActiveScene;

    public static void LoadScene(string name) => Director.LoadScene(name);

    public static SceneLoadOperation LoadSceneAsync(string name) => Director.LoadSceneAsync(name);

    public static void ReloadActiveScene() => Director.ReloadActiveScene();
}
