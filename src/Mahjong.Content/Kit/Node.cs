using System.Numerics;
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

    public string Name { get; } = name;

    /// <summary>Local position; left as built when not given.</summary>
    public Vector3? Position { get; init; }

    public Vector3? Scale { get; init; }

    public string? Tag { get; init; }

    public int? Layer { get; init; }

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
        // A rectangle handed in among the components (a controller holds it) is the one the preset places.
        var components = _components ?? NoComponents;
        RectTransform? own = null;
        foreach (var component in components)
        {
            own ??= component as RectTransform;
        }
        if (Rect is { } rect)
        {
            rect.ApplyTo(own is null ? obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>() : obj.AddComponent(own));
        }
        foreach (var component in components)
        {
            if (component != own || Rect is null)
            {
                obj.AddComponent(component);
            }
        }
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
}
