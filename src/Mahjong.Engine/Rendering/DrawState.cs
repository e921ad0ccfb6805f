namespace Mahjong.Engine.Rendering;

/// <summary>
/// A count of changes to anything a frame shows (placements, activity, renderers, materials, cameras, the
/// screen, interface widgets), so a display can tell a frame in which nothing changed without building it.
/// One count for the process: a change in another engine only costs this one a needless build.
/// </summary>
public static class DrawState
{
    private static long _version;

    /// <summary>Grows with every change that can alter a frame.</summary>
    public static long Version => Interlocked.Read(ref _version);

    /// <summary>Records that something a frame shows has changed.</summary>
    public static void Changed() => Interlocked.Increment(ref _version);

    /// <summary>Assigns <paramref name="value"/> and records a change when it differs from what was there.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }
}
