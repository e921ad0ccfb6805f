using System.Globalization;
using Mahjong.App.Demo;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;

namespace Mahjong.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 2f;
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 1 }, echoToConsole: true);
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        host.LoadScene(DemoScene.Name);
        host.RunFor(seconds);
        host.Quit();
        return host.Log.Errors.Any() ? 1 : 0;
    }
}
