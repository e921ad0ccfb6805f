using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Hosting;

/// <summary>
/// Runs an engine without a display: frames of a fixed length, app events on request, logs kept in memory.
/// Tests and the headless commands use it; disposing it removes the temporary data folder it made.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedFolder;
    private readonly IDisposable _scope;

    public HeadlessHost(EngineSettings? settings = null, bool echoToConsole = false)
    {
        settings ??= new EngineSettings { RandomSeed = 1 };
        if (settings.PersistentDataPath == new EngineSettings().PersistentDataPath)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), "mahjong-headless-" + Guid.NewGuid().ToString("N"));
            settings.PersistentDataPath = _ownedFolder;
        }
        Engine = new EngineRuntime(settings);
        Log = new MemoryLogSink();
        Engine.Logger.AddSink(Log);
        if (echoToConsole)
        {
            Engine.Logger.AddSink(new ConsoleLogSink());
        }
        _scope = Engine.MakeCurrent();
        FrameDelta = 1f / settings.TargetFrameRate;
    }

    public EngineRuntime Engine { get; }

    /// <summary>Everything the engine logged.</summary>
    public MemoryLogSink Log { get; }

    public SceneCatalog Scenes => Engine.Scenes.Catalog;

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameDelta { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(FrameDelta);
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        var end = Engine.Time.RealtimeSinceStartup + seconds - (FrameDelta * 0.001f);
        while (Engine.Time.RealtimeSinceStartup < end)
        {
            Engine.Tick(FrameDelta);
        }
    }

    /// <summary>Steps until the condition holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Engine.Tick(FrameDelta);
        }
        return condition();
    }

    public void LoadScene(string name) => Engine.Scenes.LoadScene(name);

    public void Pause(bool paused) => Engine.RaiseAppPaused(paused);

    public void Focus(bool focus) => Engine.RaiseAppFocusChanged(focus);

    public void Quit() => Engine.RaiseAppQuitting();

    public void Dispose()
    {
        Engine.Dispose();
        _scope.Dispose();
        if (_ownedFolder is not null && Directory.Exists(_ownedFolder))
        {
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }
}
