/*
 * Tests component searches by type on one object, through its children and across the scene. The
 * constructor builds a small tree with a derived type, an inactive object and a destroyed
 * component, and the labels found are joined into a string, so both membership and order are
 * compared. No frame is stepped, so creation, deactivation and destruction must show in searches
 * immediately.
 */
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Core;

public sealed class ComponentSearchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _root;

    // Root: r1, r2 (special), gone (destroyed) / Child: c1 / Grandchild: g1 (special), g2 / Hidden (inactive): h1.
    public ComponentSearchTests()
    {
        _root = new SceneObject("Root");
        _root.AddComponent(new Marker { Label = "r1" });
        _root.AddComponent(new Special { Label = "r2" });
        var gone = _root.AddComponent(new Marker { Label = "gone" });
        var child = new SceneObject("Child");
        child.SetParent(_root);
        child.AddComponent(new Marker { Label = "c1" });
        var grandchild = new SceneObject("Grandchild");
        grandchild.SetParent(child);
        grandchild.AddComponent(new Special { Label = "g1" });
        grandchild.AddComponent(new Marker { Label = "g2" });
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(_root);
        hidden.AddComponent(new Marker { Label = "h1" });
        // Deactivated after its component was added: "h1" should be missing from active searches
        // but found when inactive objects are included.
        hidden.SetActive(false);
        // Its label is in no expected list, so a destroyed component must drop out even when
        // inactive ones are included.
        Component.Destroy(gone);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("components of the root", "r1 r2")]
    [InlineData("special components of the root", "r2")]
    [InlineData("in children, active", "r1 r2 c1 g1 g2")]
    [InlineData("in children, inactive too", "r1 r2 c1 g1 g2 h1")]
    [InlineData("special in children", "r2 g1")]
    [InlineData("in the scene, active", "r1 r2 c1 g1 g2")]
    [InlineData("in the scene, inactive too", "r1 r2 c1 g1 g2 h1")]
    [InlineData("special in the scene", "r2 g1")]
    [InlineData("none of a type nobody has", "")]
    public void Searches_by_type_find_live_components_in_tree_and_creation_order(string search, string expected)
    {
        // Searches for a derived type return arrays of that type, which C# lets a Marker array
        // variable hold. The last arm serves the "none of a type" row, whose empty result joins to
        // an empty string.
        Marker[] found = search switch
        {
            "components of the root" => _root.GetComponents<Marker>(),
            "special components of the root" => _root.GetComponents<Special>(),
            "in children, active" => _root.GetComponentsInChildren<Marker>(),
            "in children, inactive too" => _root.GetComponentsInChildren<Marker>(includeInactive: true),
            "special in children" => _root.GetComponentsInChildren<Special>(includeInactive: true),
            "in the scene, active" => SceneObject.FindObjectsOfType<Marker>(),
            "in the scene, inactive too" => SceneObject.FindObjectsOfType<Marker>(includeInactive: true),
            "special in the scene" => SceneObject.FindObjectsOfType<Special>(includeInactive: true),
            _ => _root.GetComponentsInChildren<Unused>(includeInactive: true),
        };
        Assert.Equal(expected, string.Join(' ', found.Select(m => m.Label)));
    }

    [Fact]
    public void Scene_searches_take_in_types_and_components_that_came_after_an_earlier_search()
    {
        // These first searches run before "Late" exists, so results remembered from them would be
        // out of date below.
        Assert.Equal("r1", SceneObject.FindObjectOfType<Marker>()!.Label);
        Assert.Equal("r2 g1", Labels(SceneObject.FindObjectsOfType<Special>()));
        var late = new SceneObject("Late");
        late.AddComponent(new Latecomer { Label = "l1" });
        late.AddComponent(new Special { Label = "l2" });
        // Removes "r1", the first component on the root, so the scene's first match has to move on
        // to "r2".
        Component.Destroy(_root.GetComponents<Marker>()[0]);

        Assert.Equal("r2", SceneObject.FindObjectOfType<Marker>()!.Label);
        // "r2", "g1" and "l2" are of a derived type and still match the base type. "h1" is absent
        // because inactive objects are left out by default.
        Assert.Equal("r2 c1 g1 g2 l1 l2", Labels(SceneObject.FindObjectsOfType<Marker>()));
        Assert.Equal("l1", SceneObject.FindObjectOfType<Latecomer>()!.Label);
        Assert.Equal("r2 g1 l2", Labels(SceneObject.FindObjectsOfType<Special>()));
    }

    private static string Labels(Marker[] found) => string.Join(' ', found.Select(m => m.Label));

    /// <summary>
    /// Left unsealed because the other types derive from it, which lets the tests search by base
    /// and by derived type.
    /// </summary>
    private class Marker : Component
    {
        public string Label = "";
    }

    private sealed class Special : Marker;

    /// <summary>
    /// No object gets this component, so searching for it must give an empty array.
    /// </summary>
    private sealed class Unused : Marker;

    /// <summary>
    /// First added after the scene has already been searched, to check that a type new to the scene
    /// is found under its own name and under its base.
    /// </summary>
    private sealed class Latecomer : Marker;
}
