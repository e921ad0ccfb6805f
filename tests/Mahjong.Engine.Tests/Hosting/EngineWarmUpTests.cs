/*
 * Runs the engine warm-up while a host already has a scene, and checks that the host's engine
 * stays current, with its one root object and an empty log.
 */
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Hosting;

public sealed class EngineWarmUpTests
{
    [Fact]
    public void The_warm_up_runs_its_scene_without_errors_in_an_engine_of_its_own()
    {
        using var host = new HeadlessHost();
        var mine = new SceneObject("Mine");

        var errors = EngineWarmUp.Run();

        Assert.Equal(0, errors);
        Assert.Same(host.Engine, EngineRuntime.Current);
        Assert.Same(mine, Assert.Single(host.Engine.RootObjects));
        Assert.Empty(host.Log.Entries);
    }
}
