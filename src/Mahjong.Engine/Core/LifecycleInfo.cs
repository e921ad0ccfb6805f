using System.Collections.Concurrent;
using System.Reflection;

namespace Mahjong.Engine;

/// <summary>Which per-frame operations a component type replaces, so the engine skips the empty ones.</summary>
internal static class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, PerFrameCalls> Cache = new();

    public static PerFrameCalls For(Type type) => Cache.GetOrAdd(type, Inspect);

    private static PerFrameCalls Inspect(Type type)
    {
        var calls = PerFrameCalls.None;
        if (Overrides(type, nameof(Component.OnEveryFrame)))
        {
            calls |= PerFrameCalls.EveryFrame;
        }
        if (Overrides(type, nameof(Component.OnEveryFrameLate)))
        {
            calls |= PerFrameCalls.EveryFrameLate;
        }
        if (Overrides(type, nameof(Component.OnFixedStep)))
        {
            calls |= PerFrameCalls.FixedStep;
        }
        if (Overrides(type, nameof(Component.OnDrawImmediateGui)))
        {
            calls |= PerFrameCalls.ImmediateGui;
        }
        return calls;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}

[Flags]
internal enum PerFrameCalls
{
    None = 0,
    EveryFrame = 1,
    EveryFrameLate = 2,
    FixedStep = 4,
    ImmediateGui = 8,
}
