/*
 * Loads the scenes and templates listed in ContentCatalog on a headless host with level 1
 * selected, one per case. The catalog's names feed the theories, and each case finds its
 * definition again by name, loads it, checks the paths in LookedUp and runs some frames. A
 * separate test compares the catalog with what was really registered, so an entry missing on
 * either side shows up.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>Every scene and template the content registers: it builds, what the code looks up by name is there, and it runs.</summary>
public sealed class ContentSmokeTests : IDisposable
{
    private const int Frames = 10;

    private readonly HeadlessHost _host;

    public ContentSmokeTests()
    {
        _host = new HeadlessHost();
        var settings = GameContent.Register(_host.Engine);
        // Selecting the level is asserted here because the scenes are built with it in place; a
        // failure stops the test before it loads anything.
        Assert.True(GameContent.SelectLevel(settings, 1));
    }

    /// <summary>
    /// Cases carry only the name. Single then finds the definition and also fails if two entries
    /// share that name.
    /// </summary>
    public static TheoryData<string> SceneNames => [.. ContentCatalog.Scenes.Select(s => s.Name)];

    public static TheoryData<string> TemplateNames => [.. ContentCatalog.Templates.Select(t => t.Name)];

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Everything_registered_is_in_the_table()
    {
        // Both sides are sorted, so registration order does not matter but a missing, extra or
        // duplicate name does.
        Assert.Equal(ContentCatalog.Scenes.Select(s => s.Name).Order(), _host.Scenes.Names.Order());
        // Only paths under the template folder count, and the folder and its slash are cut off:
        // for a folder F, "F/X" becomes "X".
        var templates = ResourceRegistry.For(_host.Engine).Paths
            .Where(p => p.StartsWith(ContentCatalog.TemplateFolder + "/", StringComparison.Ordinal))
            .Select(p => p[(ContentCatalog.TemplateFolder.Length + 1)..]);
        Assert.Equal(ContentCatalog.Templates.Select(t => t.Name).Order(), templates.Order());
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_scene_builds_with_what_the_code_looks_up_and_runs_without_an_error(string name)
    {
        var definition = ContentCatalog.Scenes.Single(s => s.Name == name);

        _host.LoadScene(name);

        Assert.Equal(name, _host.Engine.Scenes.ActiveSceneName);
        // The paths that were not found are gathered and compared with an empty list, so a failure
        // names them all at once.
        Assert.Equal([], definition.LookedUp.Where(path => SceneObject.Find(path) is null).ToArray());
        _host.Step(Frames);
    }

    [Theory]
    [MemberData(nameof(TemplateNames))]
    public void A_template_loads_by_name_with_what_the_code_looks_up_and_a_copy_runs_without_an_error(string name)
    {
        var definition = ContentCatalog.Templates.Single(t => t.Name == name);

        var template = ContentCatalog.LoadTemplate(_host.Engine, name);

        Assert.NotNull(template);
        // A second load must return the same object, not a new build of the template.
        Assert.Same(template, ContentCatalog.LoadTemplate(_host.Engine, name));
        Assert.Equal([], definition.LookedUp.Where(path => template.FindChild(path) is null).ToArray());
        // A kind that lives across scenes keeps its first copy only: the live one goes, so that this copy is the first.
        if (LongLivedObjects.Table.SingleOrDefault(k => k.Name == name)?.Alive() is { } live)
        {
            SceneObject.Destroy(live.SceneObject);
            // A frame passes so that the destruction has taken effect before the copy is made.
            _host.Step();
        }
        var copy = SceneObject.Instantiate(template);
        _host.Step(Frames);
        Assert.False(copy.IsDestroyed);
        // The paths are checked again on the copy after it has run, since copying or its first
        // frames could lose a child.
        Assert.Equal([], definition.LookedUp.Where(path => copy.FindChild(path) is null).ToArray());
    }
}
