namespace Mahjong.Engine.Timing;

/// <summary>The current engine's clocks, for code that has no engine at hand.</summary>
public static class Time
{
    private static TimeState State => EngineRuntime.Current.Time;

    public static float GameTime => State.GameTime;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float RealtimeSinceStartup => State.RealtimeSinceStartup;

    public static float TimeSinceSceneLoad => State.TimeSinceSceneLoad;

    public static int FrameCount => State.FrameCount;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static DateTime UtcNow => State.Clock.GetUtcNow().UtcDateTime;

    /// <summary>The wall clock's local time, in the clock's own time zone.</summary>
    public static DateTime Now => State.Clock.GetLocalNow().DateTime;
}
