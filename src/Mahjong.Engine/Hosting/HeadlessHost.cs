using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Hosting;

/// <summary>
/// Runs an engine without a display: frames of a fixed length, app events on request, logs kept in memory.
/// Tests and the headless commands use it; disposing it removes the temporary data folder it made.
/// </summary>
/// <remarks>
/// The engine logs a component's exception and goes on, as a game must; a test must not. Unless
/// <see cref="FailOnErrors"/> is off, an error nobody declared with <see cref="ExpectError"/> throws from the
/// step that logged it (or from <see cref="Dispose"/> when it was logged between steps).
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedFolder;
    private readonly IDisposable _scope;
    private readonly ErrorGuard _errors = new();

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
        Engine.Logger.AddSink(_errors);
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

    /// <summary>On (the default): an unexpected logged error fails the run. Off for runs that report errors themselves.</summary>
    public bool FailOnErrors { get; set; } = true;

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameDelta { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Tick();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        var end = Engine.Time.RealtimeSinceStartup + seconds - (FrameDelta * 0.001f);
        while (Engine.Time.RealtimeSinceStartup < end)
        {
            Tick();
        }
    }

    /// <summary>
    /// Steps until the condition holds (checked before each frame); throws, naming <paramref name="what"/>
    /// and the frames stepped, when it still fails after <paramref name="maxFrames"/>.
    /// </summary>
    public void WaitUntil(string what, Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var firstFrame = Engine.Time.FrameCount;
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            Tick();
        }
        if (!condition())
        {
            throw new TimeoutException(
                $"Waited {maxFrames} frames (frames {firstFrame + 1} to {Engine.Time.FrameCount}) for {what}; it never held.");
        }
    }

    /// <summary>
    /// Declares an error the run expects: errors whose text contains <paramref name="fragment"/> are allowed
    /// until the returned scope is disposed (or, unscoped, for the host's life). The scope's end (or the
    /// host's) fails when no such error came.
    /// </summary>
    public IDisposable ExpectError(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        return _errors.Expect(fragment, required: true);
    }

    /// <summary>
    /// Tolerates errors whose text contains <paramref name="fragment"/>, without requiring one: for messages
    /// the code under test logs as errors in its ordinary course.
    /// </summary>
    public IDisposable AllowError(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        return _errors.Expect(fragment, required: false);
    }

    /// <summary>Throws when the engine logged an error nobody expected since the last check.</summary>
    public void ThrowOnUnexpectedErrors()
    {
        if (FailOnErrors && _errors.TakeUnexpected() is { Count: > 0 } errors)
        {
            throw new UnexpectedEngineErrorException(errors);
        }
    }

    private void Tick()
    {
        Engine.Tick(FrameDelta);
        ThrowOnUnexpectedErrors();
    }

    public void LoadScene(string name)
    {
        Engine.Scenes.LoadScene(name);
        ThrowOnUnexpectedErrors();
    }

    public void Pause(bool paused)
    {
        Engine.RaiseAppPaused(paused);
        ThrowOnUnexpectedErrors();
    }

    public void Focus(bool focus)
    {
        Engine.RaiseAppFocusChanged(focus);
        ThrowOnUnexpectedErrors();
    }

    public void Quit()
    {
        Engine.RaiseAppQuitting();
        ThrowOnUnexpectedErrors();
    }

    public void Dispose()
    {
        if (Engine.IsDisposed)
        {
            return;
        }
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
        ThrowOnUnexpectedErrors();
        if (FailOnErrors && _errors.EndAll() is { Count: > 0 } unmet)
        {
            throw new InvalidOperationException("Expected an error containing " + string.Join(" and ", unmet.Select(f => $"\"{f}\"")) + "; none was logged.");
        }
    }
}
