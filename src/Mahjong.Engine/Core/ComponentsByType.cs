using System.Runtime.CompilerServices;

namespace Mahjong.Engine;

/// <summary>
/// The engine's components grouped by exact type, so that a search by type looks only at the components it can
/// match instead of every component of the scene. Only the types some search has asked for are kept: each
/// such type's live components in creation order, a mirror of the engine's list of all components.
/// </summary>
internal sealed class ComponentsByType
{
    private static readonly List<Component> NoneKept = [];

    private readonly List<Component> _all;
    private readonly List<ComponentTypeInfo> _typesSeen = [];
    private readonly List<List<Component>> _kept = [];
    private readonly Dictionary<Type, List<Component>[]> _searched = [];
    private List<Component>?[] _byIndex = [];
    private bool[] _seen = [];

    /// <param name="all">The engine's components in creation order, which this groups.</param>
    public ComponentsByType(List<Component> all) => _all = all;

    /// <summary>Called for every component the engine registers, after it joined the list of all.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(Component c)
    {
        var index = c.TypeInfo.Index;
        if ((uint)index < (uint)_seen.Length && _seen[index])
        {
            _byIndex[index]?.Add(c);
            return;
        }
        AddFirstOfType(c.TypeInfo);
    }

    // A type new to this engine may match searches made before it came: they are worked out again.
    private void AddFirstOfType(ComponentTypeInfo type)
    {
        if (type.Index >= _seen.Length)
        {
            var size = Math.Max(type.Index + 1, _seen.Length * 2);
            Array.Resize(ref _seen, size);
            Array.Resize(ref _byIndex, size);
        }
        _seen[type.Index] = true;
        _typesSeen.Add(type);
        _searched.Clear();
    }

    /// <summary>The kept lists of every exact type a search for <paramref name="type"/> can match.</summary>
    public List<Component>[] ListsFor(Type type)
    {
        if (_searched.TryGetValue(type, out var lists))
        {
            return lists;
        }
        var matching = new List<List<Component>>();
        foreach (var seen in _typesSeen)
        {
            if (type.IsAssignableFrom(seen.Type))
            {
                matching.Add(Keep(seen));
            }
        }
        lists = matching.Count == 0 ? [NoneKept] : [.. matching];
        _searched[type] = lists;
        return lists;
    }

    private List<Component> Keep(ComponentTypeInfo type)
    {
        if (_byIndex[type.Index] is { } kept)
        {
            return kept;
        }
        kept = [];
        foreach (var c in _all)
        {
            if (ReferenceEquals(c.TypeInfo, type))
            {
                kept.Add(c);
            }
        }
        _byIndex[type.Index] = kept;
        _kept.Add(kept);
        return kept;
    }

    /// <summary>Lets go of the destroyed components, as the list of all does.</summary>
    public void RemoveDestroyed()
    {
        foreach (var kept in _kept)
        {
            kept.RemoveAll(static c => c.IsDestroyed);
        }
    }

    public void Clear()
    {
        _typesSeen.Clear();
        _kept.Clear();
        _searched.Clear();
        _byIndex = [];
        _seen = [];
    }
}
