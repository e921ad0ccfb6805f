using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Mahjong.Engine;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree (objects, components,
/// transforms, and lists or arrays of them) are remapped to the copy; other references are shared, and
/// lists and arrays get their own copy. Delegates are not copied: handlers belong to the original.
/// </summary>
/// <remarks>
/// Each component type gets a copy plan once: the fields that can hold something to remap, read and
/// written through compiled accessors; fields whose type can hold nothing of the kind (strings, sprites,
/// materials, numbers) are left as the memberwise copy made them.
/// </remarks>
internal static class ObjectCloner
{
    private static readonly Func<object, object> ShallowCopy = CreateMemberwiseClone();
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> PlansByType = new();

    [ThreadStatic]
    private static Maps? _spareMaps;

    public static SceneObject Clone(SceneObject original, EngineRuntime engine, out List<Component> clonedComponents)
    {
        // Copies do not nest (no game code runs while a tree is copied), but keep a spare per thread anyway.
        var maps = _spareMaps ?? new Maps();
        _spareMaps = null;
        try
        {
            var root = CopyStructure(original, null, engine, maps);
            clonedComponents = new List<Component>(maps.Clones.Count);
            foreach (var clone in maps.Clones)
            {
                clonedComponents.Add(clone);
                Remap(clone, maps);
            }
            return root;
        }
        finally
        {
            maps.Clear();
            _spareMaps = maps;
        }
    }

    private static SceneObject CopyStructure(SceneObject source, SceneObject? parent, EngineRuntime engine, Maps maps)
    {
        var copy = SceneObject.CreateFor(engine, source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActiveSelfSilently(false);
        }
        copy.Transform.CopyLocalFrom(source.Transform);
        if (parent is not null)
        {
            copy.Scene?.RemoveRoot(copy);
            copy.AttachAsChildSilently(parent);
        }
        maps.Objects[source] = copy;
        var components = source.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Flags & ComponentFlags.Destroyed) != 0)
            {
                continue;
            }
            var clone = (Component)ShallowCopy(c);
            clone.ResetForClone(copy);
            copy.AttachCloned(clone);
            maps.Components[c] = clone;
            maps.Clones.Add(clone);
        }
        var children = source.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                CopyStructure(children[i], copy, engine, maps);
            }
        }
        return copy;
    }

    private static void Remap(Component clone, Maps maps)
    {
        foreach (var field in PlanOf(clone.GetType()))
        {
            var value = field.Get(clone);
            if (value is null)
            {
                continue;
            }
            var mapped = field.Kind switch
            {
                FieldKind.SceneObject => maps.Objects.GetValueOrDefault((SceneObject)value, (SceneObject)value),
                FieldKind.Component => maps.Components.GetValueOrDefault((Component)value, (Component)value),
                FieldKind.Delegate => null,
                _ => MapValue(value, maps),
            };
            if (!ReferenceEquals(mapped, value))
            {
                field.Set(clone, mapped);
            }
        }
    }

    private static object? MapValue(object value, Maps maps)
    {
        switch (value)
        {
            case SceneObject o:
                return maps.Objects.GetValueOrDefault(o, o);
            case Component c:
                return maps.Components.GetValueOrDefault(c, c);
            case Transform t:
                return maps.Objects.TryGetValue(t.SceneObject, out var to) ? to.Transform : t;
            case Delegate:
                return null;
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    if (copy.GetValue(i) is { } item)
                    {
                        copy.SetValue(MapValue(item, maps), i);
                    }
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(item is null ? null : MapValue(item, maps));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldPlan[] PlanOf(Type type) => PlansByType.GetOrAdd(type, static t =>
    {
        var plan = new List<FieldPlan>();
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (KindOf(f.FieldType) is { } kind)
                {
                    plan.Add(new FieldPlan(kind, Getter(f), Setter(f)));
                }
            }
        }
        return [.. plan];
    });

    /// <summary>How a field's declared type is remapped; none when no value it can hold needs it.</summary>
    private static FieldKind? KindOf(Type declared)
    {
        if (declared.IsValueType || declared.IsPointer || declared.IsByRef)
        {
            return null;
        }
        if (declared == typeof(SceneObject))
        {
            return FieldKind.SceneObject;
        }
        if (typeof(Component).IsAssignableFrom(declared))
        {
            return FieldKind.Component;
        }
        if (typeof(Delegate).IsAssignableFrom(declared) && declared != typeof(Delegate) && declared != typeof(MulticastDelegate))
        {
            return FieldKind.Delegate;
        }
        if (declared == typeof(string))
        {
            return null;
        }
        // A sealed type (or one that can only hold its own subclasses) outside the remapped kinds never holds one.
        Type[] remapped = [typeof(SceneObject), typeof(Component), typeof(Transform), typeof(Delegate), typeof(Array), typeof(List<>)];
        var related = declared.IsArray || declared.IsInterface || (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>))
            || remapped.Any(r => r.IsAssignableFrom(declared) || declared.IsAssignableFrom(r));
        return related ? FieldKind.Other : null;
    }

    private static Func<object, object?> Getter(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object));
        var read = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
    }

    private static Action<object, object?> Setter(FieldInfo field)
    {
        if (field.IsInitOnly)
        {
            // Expression trees cannot write a read-only field; reflection can.
            return field.SetValue;
        }
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var write = Expression.Assign(Expression.Field(Expression.Convert(target, field.DeclaringType!), field), Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<object, object?>>(write, target, value).Compile();
    }

    private static Func<object, object> CreateMemberwiseClone()
    {
        var method = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return method.CreateDelegate<Func<object, object>>();
    }

    private enum FieldKind
    {
        SceneObject,
        Component,
        Delegate,
        Other,
    }

    private sealed record FieldPlan(FieldKind Kind, Func<object, object?> Get, Action<object, object?> Set);

    private sealed class Maps
    {
        public Dictionary<SceneObject, SceneObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<Component, Component> Components { get; } = new(ReferenceEqualityComparer.Instance);

        public List<Component> Clones { get; } = [];

        public void Clear()
        {
            Objects.Clear();
            Components.Clear();
            Clones.Clear();
        }
    }
}
