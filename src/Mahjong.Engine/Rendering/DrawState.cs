using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// A count of changes to anything a frame shows (placements, activity, renderers, materials, cameras, the
/// screen, interface widgets), so a display can tell a frame in which nothing changed without building it.
/// One count for the process: a change in another engine only costs this one a needless build. A second
/// count leaves out the changes that only world objects see (sprites, their placement and activity), so the
/// interface is laid out again only when something it is made of changed.
/// </summary>
public static class DrawState
{
    private static long _version;
    private static long _layoutVersion;

    /// <summary>Grows with every change that can alter a frame.</summary>
    public static long Version => Interlocked.Read(ref _version);

    /// <summary>Grows with every change that can alter a frame, except those of world objects alone.</summary>
    public static long LayoutVersion => Interlocked.Read(ref _layoutVersion);

    /// <summary>Records that something a frame shows has changed.</summary>
    public static void Changed()
    {
        Interlocked.Increment(ref _version);
        Interlocked.Increment(ref _layoutVersion);
    }

    /// <summary>Records a change that no interface rectangle depends on: of a renderer, or of an object that is not one.</summary>
    internal static void WorldChanged() => Interlocked.Increment(ref _version);

    /// <summary>Records a change of <paramref name="owner"/>'s placement, activity or components.</summary>
    internal static void Changed(SceneObject owner)
    {
        if (owner.IsInterfaceRect)
        {
            Changed();
        }
        else
        {
            WorldChanged();
        }
    }

    /// <summary>Assigns <paramref name="value"/> and records a change when it differs from what was there.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (Assign(ref field, value))
        {
            Changed();
        }
    }

    /// <summary>As <see cref="Set{T}(ref T, T)"/>, for a renderer's own state, which no interface rectangle depends on.</summary>
    internal static void SetWorld<T>(ref T field, T value)
    {
        if (Assign(ref field, value))
        {
            WorldChanged();
        }
    }

    /// <inheritdoc cref="Set{T}(ref T, T)"/>
    public static void Set(ref Vector2 field, Vector2 value)
    {
        // Not through the generic: its comparer of Vector2 is compiled at run time on first use.
        if (!field.Equals(value))
        {
            field = value;
            Changed();
        }
    }

    private static bool Assign<T>(ref T field, T value)
    {
        // An enum compares by its value: the equality comparer of an engine enum is made and compiled at run time.
        if (typeof(T).IsEnum ? SameValue(ref field, ref value) : EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }
        field = value;
        return true;
    }

    private static bool SameValue<T>(ref T a, ref T b) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref a) == Unsafe.As<T, byte>(ref b),
        2 => Unsafe.As<T, short>(ref a) == Unsafe.As<T, short>(ref b),
        4 => Unsafe.As<T, int>(ref a) == Unsafe.As<T, int>(ref b),
        _ => Unsafe.As<T, long>(ref a) == Unsafe.As<T, long>(ref b),
    };
}
