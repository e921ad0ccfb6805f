namespace Mahjong.Engine;

/// <summary>The current engine's folders.</summary>
public static class AppPaths
{
    /// <summary>The persistent data folder, created when missing.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = EngineRuntime.Current.Settings.PersistentDataPath;
            Directory.CreateDirectory(path);
            return path;
        }
    }

    public static string StreamingAssetsPath => EngineRuntime.Current.Settings.StreamingAssetsPath;
}
