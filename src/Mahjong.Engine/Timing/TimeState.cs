namespace Mahjong.Engine.Timing;

/// <summary>
/// The three clocks of one engine: game time (scaled, stands still at time scale 0), real time since
/// start-up, and the wall clock.
/// </summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    public TimeState(TimeProvider clock)
    {
        Clock = clock;
    }

    /// <summary>Game seconds since start-up; advances by <see cref="DeltaTime"/> each frame.</summary>
    public float GameTime { get; private set; }

    /// <summary>Game seconds since start-up, summed in double precision: a float drifts by milliseconds within hours.</summary>
    public double GameTimeDouble { get; private set; }

    /// <summary>Game seconds of the current frame (real delta times time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public float RealtimeSinceStartup { get; private set; }

    /// <summary>Game seconds since the active scene was loaded.</summary>
    public float TimeSinceSceneLoad => GameTime - SceneLoadedAt;

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 30;

    /// <summary>Game seconds between two fixed steps.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public TimeProvider Clock { get; set; }

    internal float SceneLoadedAt { get; set; }

    internal float FixedAccumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealtimeSinceStartup += realDelta;
        DeltaTime = realDelta * _timeScale;
        GameTime += DeltaTime;
        GameTimeDouble += DeltaTime;
        FixedAccumulator += DeltaTime;
    }

    internal void MarkSceneLoaded() => SceneLoadedAt = GameTime;
}
