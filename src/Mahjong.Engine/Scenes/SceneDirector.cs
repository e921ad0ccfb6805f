using Mahjong.Engine.Logging;

namespace Mahjong.Engine;

/// <summary>An engine's scenes: the active one, the objects kept across loads, and loading by name.</summary>
public sealed class SceneDirector
{
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly EngineRuntime _engine;
    private readonly List<SceneLoadOperation> _asyncLoads = [];
    private string? _pendingLoad;
    private int _nextHandle;

    internal SceneDirector(EngineRuntime engine)
    {
        _engine = engine;
        Catalog = new SceneCatalog();
        ActiveScene = new Scene("Untitled", ++_nextHandle);
        KeptScene = new Scene(KeptSceneName, ++_nextHandle);
    }

    public SceneCatalog Catalog { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Frames an asynchronous load spends before it reaches 0.9.</summary>
    public int AsyncLoadFrames { get; set; } = 2;

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    internal Scene SceneForNewObjects => ActiveScene;

    /// <summary>Loads a scene; within a frame the switch happens at the frame's end, outside one at once.</summary>
    public void LoadScene(string name)
    {
        if (!Catalog.Contains(name))
        {
            Log.Error($"SceneDirector::LoadScene unknown scene \"{name}\"; staying in {ActiveScene.Name}");
            return;
        }
        if (_engine.IsInFrame)
        {
            _pendingLoad = name;
        }
        else
        {
            SwitchTo(name);
        }
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!Catalog.Contains(name))
        {
            Log.Error($"SceneDirector::LoadSceneAsync unknown scene \"{name}\"; staying in {ActiveScene.Name}");
            return new SceneLoadOperation(name, failed: true);
        }
        var op = new SceneLoadOperation(name, failed: false);
        _asyncLoads.Add(op);
        return op;
    }

    public void ReloadActiveScene() => LoadScene(ActiveScene.Name);

    internal void Keep(SceneObject root)
    {
        if (ReferenceEquals(root.Scene, KeptScene) || root.Scene is null)
        {
            return;
        }
        root.Scene.RemoveRoot(root);
        KeptScene.AddRoot(root);
        root.SetSceneRecursive(KeptScene);
    }

    /// <summary>Runs at the end of every frame: pending loads, asynchronous progress and activation.</summary>
    internal void EndOfFrame()
    {
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            SwitchTo(name);
        }
        for (var i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            op.FramesLoaded++;
            op.Progress = Math.Min(0.9f, 0.9f * op.FramesLoaded / Math.Max(1, AsyncLoadFrames));
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                _asyncLoads.RemoveAt(i);
                SwitchTo(op.SceneName);
                op.Complete();
                break; // one activation per frame
            }
        }
    }

    private void SwitchTo(string name)
    {
        var builder = Catalog.Get(name)!;
        var old = ActiveScene;
        _engine.DestroyUnloadedScene(old.RootObjects.ToArray());
        old.IsLoaded = false;
        Raise(SceneUnloaded, old);

        var scene = new Scene(name, ++_nextHandle);
        ActiveScene = scene;
        _engine.Time.MarkSceneLoaded();
        try
        {
            // What a builder built is raised together once it stands, as an instantiated copy is.
            _engine.BuildAsUnit(() => builder(scene));
        }
        catch (Exception e)
        {
            Log.Error($"SceneDirector::LoadScene building \"{name}\" failed: {e.Message}");
            Log.Exception(e);
        }
        Raise(SceneLoaded, scene);
    }

    private static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)h)(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
