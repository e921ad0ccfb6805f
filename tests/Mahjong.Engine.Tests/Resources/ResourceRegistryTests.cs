/*
 * Tests loading of named resources that are built by registered factories. The constructor
 * registers a text, a tile set and a scene template with the host's registry; nothing is built
 * until a test loads it through Engine.Resources. A loaded object is shared between callers until
 * UnloadUnusedAssets finds that nothing refers to it any more, after which the next load runs the
 * factory again. TileSet is mutable so that a rebuilt object can be told from a kept one, and
 * Marker records whether its creation callback ran.
 */
using System.Runtime.CompilerServices;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Resources;

public sealed class ResourceRegistryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ResourceRegistry _registry;

    public ResourceRegistryTests()
    {
        _registry = ResourceRegistry.For(_host.Engine);
        _registry.Register("Boards/BoardsData1", () => new TextAsset("BoardsData1", "layout"));
        _registry.Register("Tiles/Set", () => new TileSet { Faces = ["a", "b"] });
        _registry.Register("LogoSplashScreen", () =>
        {
            var template = SceneObject.CreateTemplate("LogoSplashScreen");
            template.AddComponent<Marker>();
            return template;
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Resources_load_by_path_or_by_name_and_stay_the_same_instance_while_loaded()
    {
        var byPath = Engine.Resources.Load<TextAsset>("Boards/BoardsData1");
        Assert.Equal("layout", byPath!.Text);
        Assert.Same(byPath, Engine.Resources.Load<TextAsset>("BoardsData1"));
        // A leading slash, a backslash and a trailing space are all normalised away before the
        // lookup.
        Assert.Same(byPath, Engine.Resources.Load<TextAsset>("/Boards\\BoardsData1 "));
        Assert.IsType<SceneObject>(Engine.Resources.Load("LogoSplashScreen"));
        Assert.Single(Engine.Resources.LoadAll<TextAsset>("Boards"));
        // The folder does hold a resource, but it is a TileSet, so the type filter leaves nothing.
        Assert.Empty(Engine.Resources.LoadAll<TextAsset>("Tiles"));
    }

    [Theory]
    [InlineData("Boards/Nope")]
    [InlineData("Nope")]
    [InlineData("")]
    public void A_missing_name_gives_none_and_a_warning(string path)
    {
        Assert.Null(Engine.Resources.Load<TextAsset>(path));
        Assert.Contains(_host.Log.Entries, e => e.Message.StartsWith("Resources::Load no resource", StringComparison.Ordinal));
    }

    [Fact]
    public void A_resource_of_another_type_gives_none_and_a_warning()
    {
        Assert.Null(Engine.Resources.Load<TextAsset>("Tiles/Set"));
        Assert.Contains(_host.Log.Entries, e => e.Message.Contains("is a TileSet, not a TextAsset", StringComparison.Ordinal));
    }

    [Fact]
    public void A_released_resource_loaded_again_starts_from_its_authored_values()
    {
        ChangeAndDrop();
        // The count is 1 because the tile set is the only resource this test has loaded.
        Assert.Equal(1, _registry.UnloadUnusedAssets());
        // The "changed" face is gone, which shows that the factory ran again.
        Assert.Equal(["a", "b"], Engine.Resources.Load<TileSet>("Tiles/Set")!.Faces);
    }

    [Fact]
    public void A_resource_still_referenced_survives_the_release_unchanged()
    {
        var held = Engine.Resources.Load<TileSet>("Tiles/Set")!;
        held.Faces.Add("changed");
        Assert.Equal(0, _registry.UnloadUnusedAssets());
        Assert.Same(held, Engine.Resources.Load<TileSet>("Tiles/Set"));
        // Without this the runtime could treat held as dead after its last use, and the collector
        // might take the set before the checks are done.
        GC.KeepAlive(held);
    }

    [Fact]
    public void A_template_from_the_registry_instantiates_into_the_scene()
    {
        var template = Engine.Resources.Load<SceneObject>("LogoSplashScreen")!;
        var copy = SceneObject.Instantiate(template);
        _host.Step();
        // The creation callback runs for the copy in the scene but not for the template, which
        // stays inert.
        Assert.True(copy.GetComponent<Marker>()!.Created);
        Assert.False(template.GetComponent<Marker>()!.Created);
    }

    [Fact]
    public void A_factory_that_throws_is_logged_and_gives_none()
    {
        _host.ExpectError("Resources::Load building \"Broken\" failed: bad data");
        // Registering does not call the factory, so the exception first arises in Load, which logs
        // it and returns null.
        _registry.Register<TextAsset>("Broken", () => throw new InvalidOperationException("bad data"));
        Assert.Null(Engine.Resources.Load<TextAsset>("Broken"));
        Assert.Contains(_host.Log.Entries, e => e.Message.Contains("bad data", StringComparison.Ordinal));
    }

    /// <summary>
    /// Kept out of line so that no reference to the tile set lingers in the caller's stack frame.
    /// If it were inlined, the set could still count as used and the release would return 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ChangeAndDrop() => Engine.Resources.Load<TileSet>("Tiles/Set")!.Faces.Add("changed");

    private sealed class TileSet
    {
        public List<string> Faces { get; init; } = [];
    }

    private sealed class Marker : Component
    {
        public bool Created;

        public override void OnCreated() => Created = true;
    }
}
