/*
 * Times the frame building alone: the set-up makes a camera and a scaled container of tiles, then
 * steps the engine twice, and nothing moves afterwards, so each BuildFrame call goes over the same
 * scene. The builder is fetched once in the set-up, which keeps that lookup out of the timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;

namespace Mahjong.Bench;

/// <summary>Building one frame of a full board: 300 tile sprites in layers, with faces on a hue/saturation material.</summary>
[MemoryDiagnoser]
public class FrameBuilderBench
{
    private HeadlessHost _host = null!;
    private FrameBuilder _builder = null!;

    /// <summary>
    /// Counts tiles; each has a body and a face, so 300 gives 600 sprite renderers.
    /// </summary>
    [Params(300)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SortingLayer.Define("Background", "Default", "Tiles", "UI");
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
        var container = new SceneObject("TilesContainer");
        container.Transform.LocalScale = new Vector3(0.05f, 0.05f, 1f);
        var body = Sprite.WholeTexture("tile", "tiles/body", 128, 160);
        var face = Sprite.WholeTexture("face", "tiles/face", 100, 120);
        var faceMaterial = new Material("Custom/SpriteHSV", "FaceHSV");
        for (var i = 0; i < Sprites; i++)
        {
            var tile = new SceneObject("Tile" + i);
            tile.SetParent(container, worldPositionStays: false);
            // Fills 20 columns by 8 rows, then starts again at the first cell: tiles 0 and 160
            // share x -130 and y -64 but differ in depth, 0 against -16.
            tile.Transform.LocalPosition = new Vector3((i % 20 * 13f) - 130f, (i / 20 % 8 * 16f) - 64f, -0.1f * i);
            tile.AddComponent(new SpriteRenderer { Sprite = body, SortingLayerName = "Tiles", SortingOrder = i * 15 });
            var image = new SceneObject("Image");
            image.SetParent(tile, worldPositionStays: false);
            // The face's order stays below the next tile's: tile 1 has 15, its face 25, tile 2 has
            // 30.
            var r = image.AddComponent(new SpriteRenderer { Sprite = face, SortingLayerName = "Tiles", SortingOrder = (i * 15) + 10, SharedMaterial = faceMaterial });
            r.Material.SetVector("_HSVAAdjust", new Vector4(0f, 0.25f, 0.125f, 0f));
        }
        _builder = FrameBuilder.For(_host.Engine);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SortingLayer.Reset();
        _host.Dispose();
    }

    [Benchmark]
    public int BuildFrame() => _builder.Build(_host.Engine).Cameras[0].Commands.Count;
}
