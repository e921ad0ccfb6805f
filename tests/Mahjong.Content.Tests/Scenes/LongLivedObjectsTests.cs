/*
 * Takes each entry of LongLivedObjects.Table through its life: alive after the set-up, the same
 * instance after scene loads, and alone after a copy or a second set-up. The table gives both the
 * theory's rows and the entry to test, and an entry's Alive() returns the instance currently in
 * use.
 */
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The objects that live across scenes: made by the set-up, kept through scene loads, one of each kind.</summary>
public sealed class LongLivedObjectsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LongLivedObjectsTests()
    {
        var settings = GameContent.Register(_host.Engine);
        // The game scene loaded below needs a board to show, so a level is chosen first.
        Assert.True(GameContent.SelectLevel(settings, 1));
    }

    /// <summary>
    /// Rows carry the name alone, and the test finds the entry again with Single, so names in the
    /// table must be unique.
    /// </summary>
    public static TheoryData<string> Kinds => [.. LongLivedObjects.Table.Select(k => k.Name)];

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_alive_after_the_set_up_survives_scene_loads_and_drops_a_second_copy(string name)
    {
        var kind = LongLivedObjects.Table.Single(k => k.Name == name);
        var first = kind.Alive();
        Assert.True(Component.IsAlive(first), name + " is not alive after the set-up");

        _host.LoadScene(GameScene.Name);
        _host.LoadScene(LoadingGameScene.Name);
        _host.Step();
        Assert.Same(first, kind.Alive());
        Assert.True(Component.IsAlive(first), name + " did not survive the scene loads");

        // Clones the living object; the step gives the copy a frame in which to remove itself.
        var second = SceneObject.Instantiate(first!.SceneObject);
        _host.Step();
        Assert.False(SceneObject.IsAlive(second), "a second " + name + " was kept");
        Assert.Same(first, kind.Alive());
    }

    [Fact]
    public void A_second_set_up_makes_no_second_copy()
    {
        var before = LongLivedObjects.Table.Select(k => k.Alive()).ToList();

        LongLivedObjects.Create(ResourceRegistry.For(_host.Engine));

        Assert.Equal(before, LongLivedObjects.Table.Select(k => k.Alive()));
        // Counts components of exactly the same type over the whole engine, which would reveal a
        // duplicate that Alive() does not return.
        Assert.All(LongLivedObjects.Table, k => Assert.Single(_host.Engine.AllComponents, c => c.GetType() == k.Alive()!.GetType()));
    }
}
