using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Mahjong.Engine;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree (objects, components,
/// transforms, and lists or arrays of them) are remapped to the copy; other references are shared, and
/// lists and arrays get their own copy. Delegates are not copied: handlers belong to the original.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Func<object, object> ShallowCopy = CreateMemberwiseClone();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Clone(SceneObject original, EngineRuntime engine, out List<Component> clonedComponents)
    {
        var objects = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var root = CopyStructure(original, null, engine, objects, components);
        clonedComponents = [.. components.Values];
        foreach (var clone in clonedComponents)
        {
            Remap(clone, objects, components);
        }
        return root;
    }

    private static SceneObject CopyStructure(
        SceneObject source,
        SceneObject? parent,
        EngineRuntime engine,
        Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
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
        objects[source] = copy;
        foreach (var c in source.Components)
        {
            if ((c.Flags & ComponentFlags.Destroyed) != 0)
            {
                continue;
            }
            var clone = (Component)ShallowCopy(c);
            clone.ResetForClone(copy);
            copy.AttachCloned(clone);
            components[c] = clone;
        }
        foreach (var child in source.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyStructure(child, copy, engine, objects, components);
            }
        }
        return copy;
    }

    private static void Remap(Component clone, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value is null)
            {
                continue;
            }
            var mapped = MapValue(value, field.FieldType, objects, components);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(clone, mapped);
            }
        }
    }

    private static object? MapValue(object value, Type declared, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case SceneObject o:
                return objects.GetValueOrDefault(o, o);
            case Component c:
                return components.GetValueOrDefault(c, c);
            case Transform t:
                return objects.TryGetValue(t.SceneObject, out var to) ? to.Transform : t;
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
                        copy.SetValue(MapValue(item, array.GetType().GetElementType()!, objects, components), i);
                    }
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(item is null ? null : MapValue(item, typeof(object), objects, components));
                }
                return copy;
            }
            default:
                _ = declared;
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType || f.FieldType == typeof(object))
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    });

    private static Func<object, object> CreateMemberwiseClone()
    {
        var method = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return method.CreateDelegate<Func<object, object>>();
    }
}
