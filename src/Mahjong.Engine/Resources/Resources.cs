using Mahjong.Engine.Routines;

namespace Mahjong.Engine;

/// <summary>The current engine's resources by name or path; a missing name gives none and a logged warning.</summary>
public static class Resources
{
    private static ResourceRegistry Registry => ResourceRegistry.For(EngineRuntime.Current);

    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);

    public static object? Load(string path) => Registry.Load(path);

    public static T[] LoadAll<T>(string folder) where T : class => Registry.LoadAll<T>(folder);

    public static void UnloadAsset(object asset) => Registry.Unload(asset);

    /// <summary>Releases the loaded resources nothing references; done at once, waitable from a routine.</summary>
    public static IPendingOperation UnloadUnusedAssets()
    {
        Registry.UnloadUnusedAssets();
        return CompletedOperation.Instance;
    }

    private sealed class CompletedOperation : IPendingOperation
    {
        public static readonly CompletedOperation Instance = new();

        public bool IsDone => true;
    }
}
