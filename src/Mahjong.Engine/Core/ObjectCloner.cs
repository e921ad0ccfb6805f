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
/// Each component type gets a copy plan once, compiled into one step: the fields that can hold something to
/// remap; fields whose type can hold nothing of the kind (strings, sprites, materials, numbers) are left as
/// the memberwise copy made them.
/// </remarks>
internal static class ObjectCloner
{
    private static readonly Func<object, object> ShallowCopy = CreateMemberwiseClone();
    private static readonly ConcurrentDictionary<Type, Action<Component, Maps>> Remappers = new();
    private static readonly MethodInfo MapObjectMethod = typeof(ObjectCloner).GetMethod(nameof(MapObject), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo MapComponentMethod = typeof(ObjectCloner).GetMethod(nameof(MapComponent), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo MapOtherMethod = typeof(ObjectCloner).GetMethod(nameof(MapOther), BindingFlags.Static | BindingFlags.NonPublic)!;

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

    private static void Remap(Component clone, Maps maps) => RemapperOf(clone.GetType())(clone, maps);

    private static SceneObject? MapObject(SceneObject? value, Maps maps) => value is null ? null : maps.Objects.GetValueOrDefault(value, value);

    private static Component? MapComponent(Component? value, Maps maps) => value is null ? null : maps.Components.GetValueOrDefault(value, value);

    private static object? MapOther(object? value, Maps maps) => value is null ? null : MapValue(value, maps);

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

    /// <summary>
    /// One compiled step per component type that rewrites every field able to hold something to remap;
    /// read-only fields go through reflection, which alone may write them.
    /// </summary>
    private static Action<Component, Maps> RemapperOf(Type type) => Remappers.GetOrAdd(type, static t =>
    {
        var clone = Expression.Parameter(typeof(Component), "clone");
        var maps = Expression.Parameter(typeof(Maps), "maps");
        var typed = Expression.Variable(t, "typed");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(clone, t)) };
        var readOnly = new List<(FieldKind Kind, FieldInfo Field)>();
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (KindOf(f.FieldType) is not { } kind)
                {
                    continue;
                }
                if (f.IsInitOnly)
                {
                    readOnly.Add((kind, f));
                    continue;
                }
                var field = Expression.Field(typed, f);
                Expression mapped = kind switch
                {
                    FieldKind.SceneObject => Expression.Call(MapObjectMethod, field, maps),
                    FieldKind.Component => Expression.Convert(Expression.Call(MapComponentMethod, Expression.Convert(field, typeof(Component)), maps), f.FieldType),
                    FieldKind.Delegate => Expression.Constant(null, f.FieldType),
                    _ => Expression.Convert(Expression.Call(MapOtherMethod, Expression.Convert(field, typeof(object)), maps), f.FieldType),
                };
                body.Add(Expression.Assign(field, mapped));
            }
        }
        var compiled = Expression.Lambda<Action<Component, Maps>>(Expression.Block([typed], body), clone, maps).Compile();
        if (readOnly.Count == 0)
        {
            return compiled;
        }
        return (target, m) =>
        {
            compiled(target, m);
            foreach (var (kind, f) in readOnly)
            {
                var value = f.GetValue(target);
                var result = kind == FieldKind.Delegate ? null : MapOther(value, m);
                if (!ReferenceEquals(result, value))
                {
                    f.SetValue(target, result);
                }
            }
        };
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
