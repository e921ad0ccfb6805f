/*
 * Times a single ray through a stack of box colliders, once for the first hit and once for the
 * full list of hits. Setup builds the camera and tiles, runs one frame and stores the ray, so both
 * benchmarks cast the same ray into an unchanged scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;

namespace Mahjong.Bench;

/// <summary>Picking on a full board: a ray from the camera into 150 box colliders stacked in layers.</summary>
[MemoryDiagnoser]
public class RayCastBench
{
    private HeadlessHost _host = null!;
    private Ray _ray;

    [Params(150)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -50f);
        var camera = cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 10f });
        var container = new SceneObject("TilesContainer");
        for (var i = 0; i < Colliders; i++)
        {
            // Integer division puts 50 tiles in a layer, so 150 colliders fill layers 0 to 2.
            var layer = i / 50;
            var tile = new SceneObject("Tile" + i);
            tile.SetParent(container, worldPositionStays: false);
            // Ten columns by five rows, each layer shifted half a unit and 5 units nearer the
            // camera's z of -50. Tile 73 is in layer 1, column 3, row 2, at (-1.5, 0, -5).
            tile.Transform.LocalPosition = new Vector3((i % 10) - 5f + (layer * 0.5f), (i / 10 % 5) - 2.5f + (layer * 0.5f), -5f * layer);
            tile.AddComponent(new BoxCollider { Size = new Vector3(1f, 1.25f, 1f) });
        }
        _host.Step();
        _ray = camera.ScreenPointToRay(new Vector2(640f, 360f));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool FirstHit() => Physics.Raycast(_ray, out _, 1000f);

    [Benchmark]
    public int AllHits() => Physics.RaycastAll(_ray, 1000f).Length;
}
