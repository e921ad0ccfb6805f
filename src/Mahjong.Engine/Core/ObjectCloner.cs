using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree (objects, components,
/// transforms, and lists or arrays of them) are remapped to the copy; other references are shared, and
/// lists and arrays get their own copy. Delegates are not copied: handlers belong to the original.
/// </summary>
/// <remarks>
/// Each component type gets a copy plan once: the fields that can hold something to remap, walked by reflection
/// until a worker has compiled the plan into one step; fields whose type can hold nothing of the kind (strings,
/// sprites, materials, numbers) are left as the memberwise copy made them.
/// </remarks>
internal static class ObjectCloner
{
    private static readonly Func<object, object> ShallowCopy = CreateMemberwiseClone();
    private static readonly Action<Component, Maps> NothingToRemap = static (_, _) => { };
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> FieldCopiers = new();
    private static readonly MethodInfo MapObjectMethod = typeof(ObjectCloner).GetMethod(nameof(MapObject), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo MapComponentMethod = typeof(ObjectCloner).GetMethod(nameof(MapComponent), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo MapOtherMethod = typeof(ObjectCloner).GetMethod(nameof(MapOther), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static readonly MethodInfo MapListMethod = typeof(ObjectCloner).GetMethod(nameof(MapList), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo MapArrayMethod = typeof(ObjectCloner).GetMethod(nameof(MapArray), BindingFlags.Static | BindingFlags.NonPublic)!;

    [ThreadStatic]
    private static Maps? _spareMaps;

    /// <summary>
    /// Copies <paramref name="original"/>'s tree under <paramref name="parent"/> (at the root of the scene for
    /// new objects when none); its components are registered with the engine when <paramref name="register"/>.
    /// </summary>
    public static SceneObject Clone(SceneObject original, EngineRuntime engine, SceneObject? parent, bool register)
    {
        // Copies do not nest (no game code runs while a tree is copied), but keep a spare per thread anyway.
        var maps = _spareMaps ?? new Maps();
        _spareMaps = null;
        try
        {
            var root = CopyStructure(original, parent, engine, maps);
            RecordChange(maps);
            FinishComponents(engine, maps, register);
            return root;
        }
        finally
        {
            maps.Clear();
            _spareMaps = maps;
        }
    }

    /// <summary>
    /// Turns <paramref name="spare"/>, a destroyed copy of <paramref name="template"/>, back into a copy of it
    /// under <paramref name="parent"/>, its components registered: every object and component as a new copy
    /// would have them, fields remapped the same way. False, with nothing changed, when the spare's tree no
    /// longer has the template's shape (objects or components added or taken away during its life).
    /// </summary>
    public static bool Restore(SceneObject template, SceneObject spare, EngineRuntime engine, SceneObject? parent)
    {
        if (!HasShapeOf(template, spare, engine))
        {
            return false;
        }
        var maps = _spareMaps ?? new Maps();
        _spareMaps = null;
        try
        {
            RestoreStructure(template, spare, parent, engine, maps, attach: true);
            RecordChange(maps);
            FinishComponents(engine, maps, register: true);
            return true;
        }
        finally
        {
            maps.Clear();
            _spareMaps = maps;
        }
    }

    private static void FinishComponents(EngineRuntime engine, Maps maps, bool register)
    {
        var pairs = maps.Components;
        for (var i = 0; i < pairs.Count; i++)
        {
            var clone = pairs[i].Copy;
            RemapperOf(clone)(clone, maps);
            if (register)
            {
                engine.Register(clone);
            }
        }
    }

    private static bool HasShapeOf(SceneObject template, SceneObject spare, EngineRuntime engine)
    {
        if (!spare.IsDestroyed || spare.Engine != engine)
        {
            return false;
        }
        var components = template.ComponentList;
        var spareComponents = spare.ComponentList;
        var next = 0;
        foreach (var c in components)
        {
            if ((c.Flags & ComponentFlags.Destroyed) != 0)
            {
                continue;
            }
            if (next >= spareComponents.Length || spareComponents[next++].GetType() != c.GetType())
            {
                return false;
            }
        }
        if (next != spareComponents.Length)
        {
            return false;
        }
        var children = template.ChildList;
        var spareChildren = spare.ChildList;
        next = 0;
        foreach (var child in children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }
            if (next >= spareChildren.Count || !HasShapeOf(child, spareChildren[next++], engine))
            {
                return false;
            }
        }
        return next == spareChildren.Count;
    }

    private static void RestoreStructure(SceneObject source, SceneObject spare, SceneObject? parent, EngineRuntime engine, Maps maps, bool attach)
    {
        spare.ReviveAs(source, engine, parent, attach);
        maps.Objects.Add((source, spare));
        var components = source.ComponentList;
        var spareComponents = spare.ComponentList;
        var next = 0;
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            if ((c.Flags & ComponentFlags.Destroyed) != 0)
            {
                continue;
            }
            var clone = spareComponents[next++];
            FieldCopierOf(c)(c, clone);
            clone.ResetForClone(spare);
            maps.Components.Add((c, clone));
        }
        var children = source.ChildList;
        var spareChildren = spare.ChildList;
        next = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                RestoreStructure(children[i], spareChildren[next++], spare, engine, maps, attach: false);
            }
        }
    }

    // A copy with an interface rectangle in it has the interface laid out again; one of sprites alone does not.
    private static void RecordChange(Maps maps)
    {
        foreach (var (_, copy) in maps.Components)
        {
            if (copy is UI.RectTransform)
            {
                DrawState.Changed();
                return;
            }
        }
        DrawState.WorldChanged();
    }

    /// <summary>
    /// One emitted step per component type that writes every instance field of one object into another of the
    /// same type, as a memberwise copy makes them (read-only fields included, which only emitted code may write).
    /// </summary>
    private static Action<Component, Component> FieldCopierOf(Component c) => c.TypeInfo.FieldCopier ??= FieldCopierFor(c.GetType());

    private static Action<Component, Component> CreateFieldCopier(Type t)
    {
        var method = new DynamicMethod("CopyFields_" + t.Name, null, [typeof(Component), typeof(Component)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(t);
        var to = il.DeclareLocal(t);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, to);
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component>>();
    }

    /// <summary>
    /// A memberwise copy of <paramref name="c"/>: a new object of its type written by the type's field-copy step, once
    /// a worker has made that step; until then <c>MemberwiseClone</c>, whose allocation takes the runtime's slow path
    /// (about three times the cost for a tile's components), so that the first copies do not wait for the step's emission.
    /// </summary>
    private static Component ShallowCopyOf(Component c)
    {
        var info = c.TypeInfo;
        if (info.FieldCopier is { } copier)
        {
            var clone = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            copier(c, clone);
            return clone;
        }
        if (info.TryClaimFieldCopier())
        {
            PrepareFieldCopier(info, c.GetType());
        }
        return (Component)ShallowCopy(c);
    }

    // Apart from the copy, whose every call would otherwise make the closure.
    private static void PrepareFieldCopier(ComponentTypeInfo info, Type type) => Task.Run(() =>
    {
        try
        {
            info.FieldCopier = PreparedFieldCopier(type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or MemberAccessException)
        {
            // The memberwise copy stays: it makes the same copy, only slower.
        }
    });

    /// <summary>The field-copy step of a type, run once on new objects of no use so that its first real call is not its compilation.</summary>
    private static Action<Component, Component> PreparedFieldCopier(Type type)
    {
        var copier = FieldCopierFor(type);
        var from = (Component)RuntimeHelpers.GetUninitializedObject(type);
        var to = (Component)RuntimeHelpers.GetUninitializedObject(type);
        GC.SuppressFinalize(from);
        GC.SuppressFinalize(to);
        copier(from, to);
        return copier;
    }

    /// <summary>The field-copy step of a type, made at its first request.</summary>
    internal static Action<Component, Component> FieldCopierFor(Type type) => FieldCopiers.GetOrAdd(type, CreateFieldCopier);

    private static SceneObject CopyStructure(SceneObject source, SceneObject? parent, EngineRuntime engine, Maps maps)
    {
        var components = source.ComponentList;
        var children = source.ChildList;
        var live = 0;
        foreach (var c in components)
        {
            if ((c.Flags & ComponentFlags.Destroyed) == 0)
            {
                live++;
            }
        }
        var copiedComponents = live == 0 ? [] : new Component[live];
        var copy = new SceneObject(source.Name, engine, parent, children.Count, copiedComponents)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActiveSelfSilently(false);
        }
        copy.Transform.CopyLocalFrom(source.Transform);
        maps.Objects.Add((source, copy));
        // Written through a span: a store into the array itself checks each component's type against it.
        var slots = copiedComponents.AsSpan();
        var next = 0;
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            if ((c.Flags & ComponentFlags.Destroyed) != 0)
            {
                continue;
            }
            var clone = ShallowCopyOf(c);
            clone.ResetForClone(copy);
            slots[next++] = clone;
            maps.Components.Add((c, clone));
        }
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                CopyStructure(children[i], copy, engine, maps);
            }
        }
        return copy;
    }

    private static SceneObject? MapObject(SceneObject? value, Maps maps) => value is null ? null : (SceneObject?)maps.CopyOf(value) ?? value;

    private static Component? MapComponent(Component? value, Maps maps) => value is null ? null : (Component?)maps.CopyOf(value) ?? value;

    private static object? MapOther(object? value, Maps maps) => value is null ? null : MapValue(value, maps);

    /// <summary>A field declared as a list: its own copy with every item mapped (a list of another type is left to <see cref="MapValue"/>).</summary>
    private static List<T>? MapList<T>(List<T>? value, bool mapItems, Maps maps)
    {
        if (value is null || value.GetType() != typeof(List<T>))
        {
            return (List<T>?)MapOther(value, maps);
        }
        if (!mapItems || value.Count == 0)
        {
            return new List<T>(value);
        }
        var copy = new List<T>(value.Count);
        foreach (var item in value)
        {
            copy.Add(item is null ? item : (T)MapValue(item, maps)!);
        }
        return copy;
    }

    /// <summary>A field declared as an array: its own copy with every item mapped; an empty one holds nothing to keep apart.</summary>
    private static T[]? MapArray<T>(T[]? value, bool mapItems, Maps maps)
    {
        if (value is null || value.Length == 0)
        {
            return value;
        }
        var copy = (T[])value.Clone();
        if (mapItems)
        {
            for (var i = 0; i < copy.Length; i++)
            {
                if (copy[i] is { } item)
                {
                    copy[i] = (T)MapValue(item, maps)!;
                }
            }
        }
        return copy;
    }

    private static object? MapValue(object value, Maps maps)
    {
        switch (value)
        {
            case SceneObject or Component:
                return maps.CopyOf(value) ?? value;
            case Transform t:
                return maps.CopyOf(t.SceneObject) is SceneObject to ? to.Transform : t;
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
    /// The remap step of a component's type: at first one that walks the type's fields by reflection, so the copy
    /// that finds it does not wait for a compiler; a compiled step, made on a worker, takes its place once it is
    /// ready. Both write the same values. A step that does nothing for a type without fields to remap.
    /// </summary>
    private static Action<Component, Maps> RemapperOf(Component c) => c.TypeInfo.Remapper ?? CreateRemapper(c.TypeInfo, c.GetType());

    private static Action<Component, Maps> CreateRemapper(ComponentTypeInfo info, Type type)
    {
        var plan = RemapPlan(type);
        if (plan.Length == 0)
        {
            return info.Remapper = NothingToRemap;
        }
        var interpreted = Interpreted(plan);
        info.Remapper = interpreted;
        _ = Task.Run(() =>
        {
            try
            {
                info.ReplaceRemapper(interpreted, Compiled(type, plan));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or MemberAccessException)
            {
                // The step by reflection stays: it writes the same values, only slower.
            }
        });
        return interpreted;
    }

    /// <summary>The compiled remap step of a type, made at once (tests compare it with the step by reflection).</summary>
    internal static Action<Component, Maps> CompiledRemapperOf(Type type) => RemapPlan(type) is { Length: > 0 } plan ? Compiled(type, plan) : NothingToRemap;

    /// <summary>The step by reflection of a type (tests compare it with the compiled one).</summary>
    internal static Action<Component, Maps> InterpretedRemapperOf(Type type) => RemapPlan(type) is { Length: > 0 } plan ? Interpreted(plan) : NothingToRemap;

    /// <summary>The fields of a type able to hold something to remap, with how each is mapped.</summary>
    private static RemapField[] RemapPlan(Type t)
    {
        var plan = new List<RemapField>();
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (KindOf(f.FieldType) is not { } kind)
                {
                    continue;
                }
                // A read-only field is written through reflection, and as any other value.
                var declared = f.FieldType;
                var collection = kind != FieldKind.Other || f.IsInitOnly ? null
                    : declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>)
                        ? (Method: MapListMethod.MakeGenericMethod(declared.GetGenericArguments()), MapItems: ItemsNeedMapping(declared.GetGenericArguments()[0]))
                    : declared.IsSZArray ? (Method: MapArrayMethod.MakeGenericMethod(declared.GetElementType()!), MapItems: ItemsNeedMapping(declared.GetElementType()!))
                    : ((MethodInfo Method, bool MapItems)?)null;
                plan.Add(new RemapField(f, kind, collection?.Method, collection?.MapItems ?? false));
            }
        }
        return [.. plan];
    }

    private static Action<Component, Maps> Interpreted(RemapField[] plan) => (target, maps) =>
    {
        foreach (var r in plan)
        {
            var value = r.Field.GetValue(target);
            var result = r.Kind switch
            {
                FieldKind.Delegate => null,
                _ when r.Field.IsInitOnly => MapOther(value, maps),
                FieldKind.SceneObject => MapObject((SceneObject?)value, maps),
                FieldKind.Component => MapComponent((Component?)value, maps),
                _ when r.Collection is { } collection => collection.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [value, r.MapItems, maps], null),
                _ => MapOther(value, maps),
            };
            if (!ReferenceEquals(result, value))
            {
                r.Field.SetValue(target, result);
            }
        }
    };

    private static Action<Component, Maps> Compiled(Type t, RemapField[] plan)
    {
        var clone = Expression.Parameter(typeof(Component), "clone");
        var maps = Expression.Parameter(typeof(Maps), "maps");
        var typed = Expression.Variable(t, "typed");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(clone, t)) };
        var readOnly = new List<RemapField>();
        foreach (var r in plan)
        {
            var f = r.Field;
            if (f.IsInitOnly)
            {
                readOnly.Add(r);
                continue;
            }
            var field = Expression.Field(typed, f);
            Expression mapped = r.Kind switch
            {
                FieldKind.Other when r.Collection is { } collection => Expression.Call(collection, field, Expression.Constant(r.MapItems), maps),
                FieldKind.SceneObject => Expression.Call(MapObjectMethod, field, maps),
                FieldKind.Component => Expression.Convert(Expression.Call(MapComponentMethod, Expression.Convert(field, typeof(Component)), maps), f.FieldType),
                FieldKind.Delegate => Expression.Constant(null, f.FieldType),
                _ => Expression.Convert(Expression.Call(MapOtherMethod, Expression.Convert(field, typeof(object)), maps), f.FieldType),
            };
            body.Add(Expression.Assign(field, mapped));
        }
        if (body.Count == 1)
        {
            return Interpreted([.. readOnly]);
        }
        var compiled = Expression.Lambda<Action<Component, Maps>>(Expression.Block([typed], body), clone, maps).Compile();
        if (readOnly.Count == 0)
        {
            return compiled;
        }
        var rest = Interpreted([.. readOnly]);
        return (target, m) =>
        {
            compiled(target, m);
            rest(target, m);
        };
    }

    private sealed record RemapField(FieldInfo Field, FieldKind Kind, MethodInfo? Collection, bool MapItems);

    /// <summary>Whether an item of a list or array of this declared type can be something to map (or a delegate to drop).</summary>
    private static bool ItemsNeedMapping(Type item) => KindOf(item) is not null;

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

    /// <summary>The originals and their copies in tree order; looked up by original only when a field points at one.</summary>
    internal sealed class Maps
    {
        // Pairs up to which a look along them beats filling the table.
        private const int SmallTree = 32;

        private readonly Dictionary<object, object> _copyOf = new(ReferenceEqualityComparer.Instance);
        private bool _indexed;

        // Pairs, not two lists: storing a component into a list of components checks its type, a pair does not.
        public List<(SceneObject Source, SceneObject Copy)> Objects { get; } = [];

        public List<(Component Source, Component Copy)> Components { get; } = [];

        /// <summary>The copy of an object or component of the copied tree; none for anything outside it.</summary>
        public object? CopyOf(object original)
        {
            // A small tree (a tile: ten objects, ten components) is looked along faster than a table is built for it.
            if (Objects.Count + Components.Count <= SmallTree)
            {
                return original switch
                {
                    SceneObject o => CopyAmong(CollectionsMarshal.AsSpan(Objects), o),
                    Component c => CopyAmong(CollectionsMarshal.AsSpan(Components), c),
                    _ => null,
                };
            }
            if (!_indexed)
            {
                _indexed = true;
                foreach (var (source, copy) in Objects)
                {
                    _copyOf[source] = copy;
                }
                foreach (var (source, copy) in Components)
                {
                    _copyOf[source] = copy;
                }
            }
            return _copyOf.GetValueOrDefault(original);
        }

        private static TCopy? CopyAmong<TCopy>(ReadOnlySpan<(TCopy Source, TCopy Copy)> pairs, TCopy original) where TCopy : class
        {
            foreach (var (source, copy) in pairs)
            {
                if (ReferenceEquals(source, original))
                {
                    return copy;
                }
            }
            return null;
        }

        public void Clear()
        {
            if (_indexed)
            {
                _copyOf.Clear();
                _indexed = false;
            }
            Objects.Clear();
            Components.Clear();
        }
    }
}
