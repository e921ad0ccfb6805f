using System.Collections.Concurrent;

namespace Mahjong.Engine;

/// <summary>What the engine knows of each component type, worked out once per type.</summary>
internal static class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    /// <summary>The record of the component's type, worked out from the first component of the type made.</summary>
    public static ComponentTypeInfo For(Component component)
    {
        var type = component.GetType();
        return Cache.TryGetValue(type, out var info) ? info : Cache.GetOrAdd(type, new ComponentTypeInfo(type, Inspect(component), InspectLifecycle(component)));
    }

    // What a component's own calls resolve to tells which operations its type replaces: no search of the type's
    // methods by name, which on the first scene costs more than the whole rest of the record.
    private static PerFrameCalls Inspect(Component component)
    {
        var calls = PerFrameCalls.None;
        if (Overrides(component.OnEveryFrame))
        {
            calls |= PerFrameCalls.EveryFrame;
        }
        if (Overrides(component.OnEveryFrameLate))
        {
            calls |= PerFrameCalls.EveryFrameLate;
        }
        if (Overrides(component.OnFixedStep))
        {
            calls |= PerFrameCalls.FixedStep;
        }
        if (Overrides(component.OnDrawImmediateGui))
        {
            calls |= PerFrameCalls.ImmediateGui;
        }
        return calls;
    }

    private static LifecycleCalls InspectLifecycle(Component component)
    {
        var calls = LifecycleCalls.None;
        if (Overrides(component.OnCreated))
        {
            calls |= LifecycleCalls.Created;
        }
        if (Overrides(component.OnActivated))
        {
            calls |= LifecycleCalls.Activated;
        }
        if (Overrides(component.OnFirstFrame))
        {
            calls |= LifecycleCalls.FirstFrame;
        }
        return calls;
    }

    private static bool Overrides(Action call) => call.Method.DeclaringType != typeof(Component);
}

/// <summary>
/// One component type as the engine uses it: which per-frame and waking operations it replaces, so the engine
/// skips the empty ones, and the copy steps made for it when it is first copied. Every component holds its type's, so
/// registering and copying one looks nothing up.
/// </summary>
internal sealed class ComponentTypeInfo(Type type, PerFrameCalls calls, LifecycleCalls lifecycle)
{
    private static int _lastIndex = -1;

    public Type Type { get; } = type;

    /// <summary>A number of its own among every type's record, for tables indexed by type.</summary>
    public int Index { get; } = Interlocked.Increment(ref _lastIndex);

    public PerFrameCalls Calls { get; } = calls;

    /// <summary>The waking operations the type replaces: the engine calls only those (the others do nothing).</summary>
    public LifecycleCalls Lifecycle { get; } = lifecycle;

    private Action<Component, ObjectCloner.Maps>? _remapper;

    /// <summary>
    /// Rewrites the fields of a copy that can point into the copied tree (does nothing for a type without such
    /// fields); none until first needed, then a step by reflection until a worker replaces it with a compiled one.
    /// </summary>
    public Action<Component, ObjectCloner.Maps>? Remapper
    {
        get => Volatile.Read(ref _remapper);
        set => Volatile.Write(ref _remapper, value);
    }

    /// <summary>Puts <paramref name="replacement"/> in place of <paramref name="expected"/>, unless another step took its place meanwhile.</summary>
    public void ReplaceRemapper(Action<Component, ObjectCloner.Maps> expected, Action<Component, ObjectCloner.Maps> replacement) =>
        Interlocked.CompareExchange(ref _remapper, replacement, expected);

    private Action<Component, Component>? _fieldCopier;
    private int _fieldCopierClaimed;

    /// <summary>Writes every field of one component of the type into another; none until first needed (made on a worker for new copies).</summary>
    public Action<Component, Component>? FieldCopier
    {
        get => Volatile.Read(ref _fieldCopier);
        set => Volatile.Write(ref _fieldCopier, value);
    }

    /// <summary>True for the one caller that is to make the field-copy step; false once another has claimed it.</summary>
    public bool TryClaimFieldCopier() => Interlocked.Exchange(ref _fieldCopierClaimed, 1) == 0;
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

[Flags]
internal enum LifecycleCalls
{
    None = 0,
    Created = 1,
    Activated = 2,
    FirstFrame = 4,
}
