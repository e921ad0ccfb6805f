using Mahjong.Engine.Routines;

namespace Mahjong.Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while loading and stays there until activation is
/// allowed; the scene then replaces the current one at the end of a frame and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : IPendingOperation
{
    internal SceneLoadOperation(string sceneName, bool failed)
    {
        SceneName = sceneName;
        Failed = failed;
        IsDone = failed;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    /// <summary>While false, a loaded scene waits at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Set when the scene is unknown; such an operation is done at once and changes nothing.</summary>
    public bool Failed { get; }

    internal int FramesLoaded { get; set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
