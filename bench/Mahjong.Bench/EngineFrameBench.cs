/*
 * Builds a root with one child object per component and steps the engine twice before timing, then
 * times single ticks of a fixed 1/30 second. Successive ticks continue on the same host and
 * objects until the clean-up.
 */
using BenchmarkDotNet.Attributes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;

namespace Mahjong.Bench;

/// <summary>The cost of one engine frame with 1,000 active components doing a little work each.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new SceneObject("Root");
        for (var i = 0; i < Components; i++)
        {
            var obj = new SceneObject("Item" + i);
            obj.SetParent(root);
            obj.AddComponent<Spinner>();
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Engine.Tick(1f / 30f);

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Gives each call a lasting write, so the work is small but real.
        /// </summary>
        private float _angle;

        public override void OnEveryFrame() => _angle += 1f;
    }
}
