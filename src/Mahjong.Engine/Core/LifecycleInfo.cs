using System.Collections.Concurrent;
using System.Reflection;

namespace Mahjong.Engine;

/// <summary>What the engine knows of each component type, worked out once per type.</summary>
internal static class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(Inspect(t)));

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

/// <summary>
/// One component type as the engine uses it: which per-frame operations it replaces, so the engine skips the
/// empty ones, and the copy steps made for it when it is first copied. Every component holds its type's, so
/// registering and copying one looks nothing up.
/// </summary>
internal sealed class ComponentTypeInfo(PerFrameCalls calls)
{
    public PerFrameCalls Calls { get; } = calls;

    /// <summary>Rewrites the fields of a copy that can point into the copied tree (does nothing for a type without such fields); none until first needed.</summary>
    public Action<Component, ObjectCloner.Maps>? Remapper { get; set; }

    /// <summary>Writes every field of one component of the type into another; none until first needed.</summary>
    public Action<Component, Component>? FieldCopier { get; set; }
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
