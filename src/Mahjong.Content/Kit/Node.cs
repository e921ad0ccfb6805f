using System.Numerics;
using System.Runtime.InteropServices;
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Content.Kit;

/// <summary>
/// An object written as the tree it is: its settings, its components (created with their own settings)
/// and its children, in one expression —
/// <c>new Node("Bar") { Position = p, Components = { new BoxCollider { Size = s } }, Children = { new Node("Button") } }.Build()</c>.
/// A node is built once: its component instances go to the object it builds.
/// </summary>
public sealed class Node(string name)
{
    private static readonly List<Component> NoComponents = [];
    private static readonly List<Node> NoChildren = [];

    private bool _built;
    private List<Component>? _components;
    private List<Node>? _children;

    // Few nodes of an interface are placed, scaled, tagged or layered: their settings take no room in the others.
    private MoreSettings? _settings;

    public string Name { get; } = name;

    /// <summary>Local position; left as built when not given.</summary>
    public Vector3? Position
    {
        get => _settings?.Position;
        init => Settings.Position = value;
    }

    public Vector3? Scale
    {
        get => _settings?.Scale;
        init => Settings.Scale = value;
    }

    public string? Tag
    {
        get => _settings?.Tag;
        init => Settings.Tag = value;
    }

    public int? Layer
    {
        get => _settings?.Layer;
        init => Settings.Layer = value;
    }

    public bool Active { get; init; } = true;

    /// <summary>Makes the object an interface rectangle placed by the preset.</summary>
    public RectPreset? Rect { get; init; }

    // Made when first asked for: most nodes of an interface are leaves, and a scene is built from its nodes at every load.
    public List<Component> Components
    {
        get => _components ??= [];
        init => _components = value;
    }

    public List<Node> Children
    {
        get => _children ??= [];
        init => _children = value;
    }

    /// <summary>Builds the tree in the current engine's active scene, under <paramref name="parent"/> when given.</summary>
    public SceneObject Build(SceneObject? parent = null) => BuildAs(template: false, parent);

    /// <summary>Builds the tree as a template: no engine runs it until it is instantiated.</summary>
    public SceneObject BuildTemplate() => BuildAs(template: true, null);

    private SceneObject BuildAs(bool template, SceneObject? parent)
    {
        if (_built)
        {
            throw new InvalidOperationException($"The node \"{Name}\" was built already; a node's components belong to one object.");
        }
        _built = true;
        var obj = template ? SceneObject.CreateTemplate(Name) : new SceneObject(Name);
        if (parent is not null)
        {
            obj.SetParent(parent, worldPositionStays: false);
        }
        if (Tag is { } tag)
        {
            obj.Tag = tag;
        }
        if (Layer is { } layer)
        {
            obj.Layer = layer;
        }
        if (Position is { } position)
        {
            obj.Transform.LocalPosition = position;
        }
        if (Scale is { } scale)
        {
            obj.Transform.LocalScale = scale;
        }
        // A rectangle handed in among the components (a controller holds it) is the one the preset places. It goes
        // first, and all go on together, into one list of the object's (the node is spent once built, so its own
        // list is reordered).
        var components = _components ?? NoComponents;
        if (Rect is { } rect)
        {
            RectTransform? own = null;
            foreach (var component in components)
            {
                own ??= component as RectTransform;
            }
            if (own is not null)
            {
                components.Remove(own);
                components.Insert(0, own);
                rect.ApplyTo(own);
            }
            else if (obj.GetComponent<RectTransform>() is { } made)
            {
                rect.ApplyTo(made);
            }
            else
            {
                own = new RectTransform();
                rect.ApplyTo(own);
                if (components.Count == 0)
                {
                    obj.AddComponent(own);
                }
                else
                {
                    components.Insert(0, own);
                }
            }
        }
        obj.AddComponents(CollectionsMarshal.AsSpan(components));
        foreach (var child in _children ?? NoChildren)
        {
            child.BuildAs(template, obj);
        }
        if (!Active)
        {
            obj.SetActive(false);
        }
        return obj;
    }

    private MoreSettings Settings => _settings ??= new MoreSettings();

    private sealed class MoreSettings
    {
        public Vector3? Position;
        public Vector3? Scale;
        public string? Tag;
        public int? Layer;
    }
}
