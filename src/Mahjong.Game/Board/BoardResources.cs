using Mahjong.Engine;

namespace Mahjong.Game.Board;

/// <summary>
/// Where board sections and the collection template are loaded from by name. The one place that asks the
/// resource registry; until the registry is wired in, <see cref="Resolver"/> answers (none by default).
/// </summary>
public static class BoardResources
{
    /// <summary>Resolves a resource name to the scene object that holds it (a template or a live object).</summary>
    public static Func<string, SceneObject?>? Resolver { get; set; }

    public static SceneObject? Load(string resourceName)
    {
        try
        {
            return Resolver?.Invoke(resourceName);
        }
        catch (Exception e)
        {
            Mahjong.Engine.Logging.Log.Error("BoardResources::Load " + resourceName + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>Releases loaded resources that nothing references; nothing to do while sections are plain objects.</summary>
    public static void ReleaseUnused()
    {
    }
}
