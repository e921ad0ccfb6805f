/*
 * Runs the demo scene without a display and reads the log to see that its timers and its broadcast
 * worked.
 */
using Mahjong.App.Tests.Demo;
using Mahjong.Engine.Hosting;

namespace Mahjong.App.Tests;

public sealed class DemoSceneTests
{
    [Fact]
    public void The_demo_scene_runs_its_routine_delayed_call_and_broadcast_without_errors()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        host.LoadScene(DemoScene.Name);
        // Enough for the call at 0.5 s and the broadcast at about 0.75 s.
        host.RunFor(2f);

        Assert.Empty(host.Log.Errors);
        Assert.True(host.Log.Contains("DemoDirector::SayHello"));
        Assert.True(host.Log.Contains("DemoCounter::OnDemoFinished"));
    }
}
