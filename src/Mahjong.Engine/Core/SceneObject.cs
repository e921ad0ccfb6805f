using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a place in the hierarchy, a transform and
/// components. Created in the current engine's active scene, or dormant as part of a template.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    // Most objects are leaves: they share one empty list until their first child arrives.
    private static readonly List<SceneObject> NoChildren = [];

    private List<SceneObject> _children;

    // Exactly as long as the object's components, replaced (never changed in place) when one comes or goes:
    // most objects get their one or two components when made and keep them, so no list around it is worth its room.
    private Component[] _components;
    private bool _activeSelf = true;
    private SceneObject? _parent;

    /// <summary>Creates an object at the root of the current engine's active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, EngineRuntime.Current)
    {
    }

    private SceneObject(string name, EngineRuntime? engine)
    {
        Name = name;
        _children = NoChildren;
        _components = [];
        Transform = new Transform(this);
        Engine = engine;
        if (engine is not null)
        {
            Scene = engine.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
    }

    /// <summary>
    /// A copy's object: under <paramref name="parent"/> (at the root of the scene for new objects when none),
    /// its child list sized for the children it is about to get and <paramref name="components"/> its
    /// components' array, which the copy fills. No lifecycle calls.
    /// </summary>
    internal SceneObject(string name, EngineRuntime engine, SceneObject? parent, int childCount, Component[] components)
    {
        Name = name;
        _children = childCount == 0 ? NoChildren : new List<SceneObject>(childCount);
        _components = components;
        Transform = new Transform(this);
        Engine = engine;
        AttachTo(parent, engine);
    }

    // Under the parent, or a root of the scene that takes new objects.
    private void AttachTo(SceneObject? parent, EngineRuntime engine)
    {
        _parent = parent;
        if (parent is null)
        {
            Scene = engine.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        else
        {
            parent.AddChild(this);
            Scene = parent.Scene;
        }
    }

    /// <summary>Creates a dormant object for a template: no lifecycle calls until it is instantiated.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer index (0 to 31) used by cameras and ray casts.</summary>
    public int Layer
    {
        get;
        set => DrawState.Set(ref field, value);
    }

    public Transform Transform { get; }

    /// <summary>The engine running the object; none for a template.</summary>
    public EngineRuntime? Engine { get; private set; }

    /// <summary>The scene holding the object's root; none for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Engine is null;

    /// <summary>True once the object has been destroyed; held references should be dropped.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// On a template: copies destroyed with their scene are kept by the engine, and the next copies of the
    /// template are those objects again, restored to the template as a new copy would be made. For templates
    /// copied many times per scene, such as a board's tiles, whose copies would otherwise be made anew each scene.
    /// </summary>
    public bool ReuseCopies { get; set; }

    /// <summary>On the root of a copy of a template that reuses its copies: that template.</summary>
    internal SceneObject? ReusableTemplate { get; set; }

    /// <summary>True for an object that is neither null nor destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // A loop, not a call per ancestor: asked for every component at every activation and frame.
            for (var o = this; o is not null; o = o._parent)
            {
                if (!o._activeSelf || o.IsDestroyed)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public SceneObject? Parent => _parent;

    /// <summary>Whether the object is an interface rectangle, which the canvas layout places.</summary>
    internal bool IsInterfaceRect
    {
        get
        {
            foreach (var c in _components)
            {
                if (c is UI.RectTransform)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null)
            {
                o = o._parent;
            }
            return o;
        }
    }

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components' own array: read it, never write it (a change replaces it, so a read one stays as it was).</summary>
    internal Component[] ComponentList => _components;

    // ---- activation ----------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        DrawState.Changed(this);
        if (Engine is not null && wasActive != ActiveInHierarchy)
        {
            Engine.OnActiveInHierarchyChanged(this, !wasActive);
        }
    }

    // ---- hierarchy -------------------------------------------------------------------------------------

    /// <summary>Moves the object under <paramref name="parent"/> (or to the root), keeping its world placement unless told not to.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent) || IsDestroyed)
        {
            return;
        }
        if (parent is not null && parent.Transform.IsChildOf(Transform))
        {
            throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent.Name}.");
        }
        if (parent is not null && !ReferenceEquals(parent.Engine, Engine))
        {
            throw new InvalidOperationException($"Cannot parent {Name} under {parent.Name}: they belong to different engines or templates.");
        }
        var world = worldPositionStays ? Transform.LocalToWorldMatrix : default;
        var wasActive = ActiveInHierarchy;
        if (_parent is null)
        {
            Scene?.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        Transform.Moved();
        if (parent is null)
        {
            Scene = Engine?.Scenes.SceneForNewObjects;
            Scene?.AddRoot(this);
        }
        else
        {
            parent.AddChild(this);
            SetSceneRecursive(parent.Scene);
        }
        if (worldPositionStays)
        {
            Transform.SetWorldMatrix(world);
        }
        if (Engine is not null && wasActive != ActiveInHierarchy)
        {
            Engine.OnActiveInHierarchyChanged(this, !wasActive);
        }
    }

    private void AddChild(SceneObject child)
    {
        if (ReferenceEquals(_children, NoChildren))
        {
            _children = [];
        }
        _children.Add(child);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        DrawState.Changed(this);
        if (_parent is null)
        {
            Scene?.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }
    }

    internal void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? Scene?.RootList;
        if (list is null || !list.Remove(this))
        {
            return;
        }
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        DrawState.Changed();
    }

    /// <summary>
    /// A direct child by name, or a deeper descendant by a path of child names such as "Timer/Text"; inactive ones
    /// included. A bare name is never looked for deeper: callers name a child of their own, and a look through every
    /// descendant is <see cref="SelfAndDescendants"/>.
    /// </summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        // Most finds name one child (a tile's copy asks for four when it is made): no path to split.
        if (!nameOrPath.Contains('/'))
        {
            return nameOrPath.Length == 0 ? null : ChildNamed(nameOrPath);
        }
        var current = this;
        foreach (var range in nameOrPath.AsSpan().Split('/'))
        {
            var part = nameOrPath.AsSpan(range);
            if (part.IsEmpty)
            {
                continue;
            }
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.Name) && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return ReferenceEquals(current, this) ? null : current;
    }

    private SceneObject? ChildNamed(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name && !child.IsDestroyed)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Visits this object and its descendants depth-first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o._children.Count - 1; i >= 0; i--)
            {
                stack.Push(o._children[i]);
            }
        }
    }

    /// <summary>Appends this object and its descendants in the order of <see cref="SelfAndDescendants"/>.</summary>
    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].CollectSelfAndDescendants(into);
        }
    }

    // ---- components ------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>Attaches a component built by the caller (for example with fields already set).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>
    /// Attaches components built by the caller together, in order, into one list of the object's components: each
    /// is created (on an active object) once all of them are attached, so that each finds the others.
    /// </summary>
    public void AddComponents(ReadOnlySpan<Component> components)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        }
        for (var i = 0; i < components.Length; i++)
        {
            if (components[i].OwnerObject is not null || components[..i].Contains(components[i]))
            {
                throw new InvalidOperationException("The component is already attached.");
            }
        }
        if (components.IsEmpty)
        {
            return;
        }
        var grown = new Component[_components.Length + components.Length];
        _components.CopyTo(grown, 0);
        components.CopyTo(grown.AsSpan(_components.Length));
        foreach (var component in components)
        {
            component.OwnerObject = this;
        }
        _components = grown;
        DrawState.Changed(this);
        foreach (var component in components)
        {
            Engine?.OnComponentAttached(component);
        }
    }

    private void Attach(Component component)
    {
        if (component.OwnerObject is not null)
        {
            throw new InvalidOperationException("The component is already attached.");
        }
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        }
        component.OwnerObject = this;
        var grown = new Component[_components.Length + 1];
        _components.CopyTo(grown, 0);
        grown[^1] = component;
        _components = grown;
        DrawState.Changed(this);
        Engine?.OnComponentAttached(component);
    }

    internal void RemoveComponentFromList(Component component)
    {
        var index = Array.IndexOf(_components, component);
        if (index < 0)
        {
            DrawState.Changed();
            return;
        }
        // Taking a rectangle away changes its parent's layout, though the object is none afterwards.
        var wasInterfaceRect = IsInterfaceRect;
        var shrunk = _components.Length == 1 ? [] : new Component[_components.Length - 1];
        Array.Copy(_components, shrunk, index);
        Array.Copy(_components, index + 1, shrunk, index, shrunk.Length - index);
        _components = shrunk;
        if (wasInterfaceRect)
        {
            DrawState.Changed();
        }
        else
        {
            DrawState.WorldChanged();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && (c.Flags & ComponentFlags.Destroyed) == 0)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && (c.Flags & ComponentFlags.Destroyed) == 0)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    // The searches by type count, then fill an array: a list, pool or LINQ iterator of T would be one more type
    // the runtime makes, at a millisecond or more, at the first search for each T (the first scene's many).
    public T[] GetComponents<T>() where T : class
    {
        var result = new T[CountComponents<T>()];
        var next = 0;
        foreach (var c in _components)
        {
            if (c is T t && (c.Flags & ComponentFlags.Destroyed) == 0)
            {
                result[next++] = t;
            }
        }
        return result;
    }

    private int CountComponents<T>() where T : class
    {
        var count = 0;
        foreach (var c in _components)
        {
            if (c is T && (c.Flags & ComponentFlags.Destroyed) == 0)
            {
                count++;
            }
        }
        return count;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var tree = ListPool<SceneObject>.Rent();
        CollectSelfAndDescendants(tree);
        var count = 0;
        foreach (var o in tree)
        {
            if (includeInactive || o.ActiveInHierarchy)
            {
                count += o.CountComponents<T>();
            }
        }
        var result = new T[count];
        var next = 0;
        foreach (var o in tree)
        {
            if (includeInactive || o.ActiveInHierarchy)
            {
                foreach (var c in o._components)
                {
                    if (c is T t && (c.Flags & ComponentFlags.Destroyed) == 0)
                    {
                        result[next++] = t;
                    }
                }
            }
        }
        ListPool<SceneObject>.Return(tree);
        return result;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            if ((includeInactive || o.ActiveInHierarchy) && o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    // ---- messages ----------------------------------------------------------------------------------------

    /// <summary>Calls the operation named <paramref name="methodName"/> on every component of this active object.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (!ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            Messaging.MessageDispatcher.Deliver(c, methodName, argument);
        }
    }

    // ---- keeping across scene loads ------------------------------------------------------------------------

    /// <summary>Keeps the object's whole tree alive across scene loads.</summary>
    public void KeepAcrossSceneLoads() => Engine?.Scenes.Keep(Root);

    // ---- finding in the scenes ------------------------------------------------------------------------------

    /// <summary>An active object by name, or by a path from a root ("Canvas/Timer/Text"); none if absent.</summary>
    public static SceneObject? Find(string nameOrPath) => EngineRuntime.Current.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => EngineRuntime.Current.FindAllWithTag(tag).FirstOrDefault();

    public static SceneObject[] FindObjectsWithTag(string tag) => [.. EngineRuntime.Current.FindAllWithTag(tag)];

    /// <summary>The first component of type T in creation order, on active objects unless asked.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.FindFirstComponent<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.FindAllComponents<T>(includeInactive);

    // ---- creation and destruction ------------------------------------------------------------------------------

    /// <summary>Copies a template or a live object into the active scene, optionally under a parent.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool worldPositionStays = false) =>
        EngineRuntime.Current.Instantiate(original, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = EngineRuntime.Current.Instantiate(original, parent, false, activate: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        EngineRuntime.Current.FinishInstantiate(copy);
        return copy;
    }

    /// <summary>Copies the object holding <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, SceneObject? parent = null, bool worldPositionStays = false) where T : Component
    {
        var index = original.SceneObject.ComponentList.IndexOf(original);
        var copy = Instantiate(original.SceneObject, parent, worldPositionStays);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Destroys the object and its descendants at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (obj.Engine is null)
        {
            obj.MarkDestroyedQuietly();
            return;
        }
        obj.Engine.RequestDestroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }
        if (component.Engine is null)
        {
            component.Flags |= ComponentFlags.Destroyed;
            component.OwnerObject?.RemoveComponentFromList(component);
            return;
        }
        component.Engine.RequestDestroy(component);
    }

    /// <summary>Destroys the object now, with its OnDeactivated and OnDestroyed calls.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (obj.Engine is null)
        {
            obj.MarkDestroyedQuietly();
            return;
        }
        obj.Engine.DestroyNow(obj);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>
    /// Brings a destroyed object back as a copy of <paramref name="template"/>'s object: its name, tag, layer,
    /// active flag and local placement; under <paramref name="parent"/> when given (its children keep their place
    /// under it). No lifecycle calls.
    /// </summary>
    internal void ReviveAs(SceneObject template, EngineRuntime engine, SceneObject? parent, bool attach)
    {
        Name = template.Name;
        Tag = template.Tag;
        Layer = template.Layer;
        _activeSelf = template._activeSelf;
        IsDestroyed = false;
        DestroyQueued = false;
        ReusableTemplate = null;
        if (attach)
        {
            AttachTo(parent, engine);
        }
        else
        {
            Scene = _parent!.Scene;
        }
        Transform.CopyLocalFrom(template.Transform);
    }

    internal void MarkDestroyedQuietly()
    {
        foreach (var o in SelfAndDescendants().ToList())
        {
            o.IsDestroyed = true;
            foreach (var c in o._components)
            {
                c.Flags |= ComponentFlags.Destroyed;
            }
        }
    }

    internal void SetActiveSelfSilently(bool active)
    {
        _activeSelf = active;
        DrawState.Changed(this);
    }

    internal void SetParentSilently(SceneObject parent)
    {
        Scene?.RemoveRoot(this);
        AttachAsChildSilently(parent);
        foreach (var child in _children)
        {
            child.SetSceneRecursive(parent.Scene);
        }
    }

    internal void AttachAsChildSilently(SceneObject parent)
    {
        _parent = parent;
        parent.AddChild(this);
        Scene = parent.Scene;
        Transform.Moved();
    }

    public override string ToString() => Name;
}
