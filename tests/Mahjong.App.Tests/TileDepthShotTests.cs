/*
 * Deals level 5892 in a headless engine, rasterizes one settled frame to a 1280 by 720 bitmap and
 * compares the brightness of the tiles' lower edges layer by layer. Sample points come from the
 * live board and its camera, so the engine must not step between building the frame and reading
 * the tiles. EdgeIsUncovered leaves out tiles whose edge a higher neighbour could hide or shade.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Rendering.Skia;
using Mahjong.Rendering.Skia.Rendering;
using SkiaSharp;

namespace Mahjong.App.Tests;

/// <summary>A deep board drawn as the player sees it: its layers tell apart by their tiles' edges.</summary>
public sealed class TileDepthShotTests
{
    [Fact]
    public void On_a_deep_board_each_layer_s_tile_edges_are_drawn_darker_than_the_layer_above()
    {
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 1 });
        using var metrics = new SkiaTextMetrics();
        // Set before the scene loads, so text is laid out with the same metrics object that later
        // supplies the rasterizer's typefaces.
        CanvasUpdateSystem.For(host.Engine).TextMetrics = metrics;
        Assert.True(Program.SetUpScenes(host.Engine, 5892));
        host.Engine.Screen.SetSize(1280, 720);
        host.LoadScene(GameScene.Name);
        host.WaitUntil("the board to settle", ScreenshotCommand.BoardHasSettled);
        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        Assert.True(board.mNumberOfLayers >= 3, $"level 5892 has {board.mNumberOfLayers} layers");

        var frame = FrameBuilder.For(host.Engine).Build(host.Engine);
        using var rasterizer = new FrameRasterizer(ResourceRegistry.For(host.Engine).GetTexture, (_, bold) => metrics.Typeface(bold ? FontStyle.Bold : FontStyle.Normal));
        using var image = rasterizer.Render(frame, 1280, 720);
        using var shot = SKBitmap.FromImage(image);

        // Each uncovered tile's lower edge, in the band of its thickness just under its top surface.
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        var scale = board.mTilesContainer!.Transform.LossyScale.X;
        // The point lies a quarter of the edge depth to the right of the tile's centre and the
        // same distance below its top surface, scaled to the board's current size.
        var edge = new Vector3(TileSetCatalog.EdgeDepth * 0.25f, -(TileSetCatalog.TopHalfSize.Y + (TileSetCatalog.EdgeDepth * 0.25f)), 0f) * scale;
        var byLayer = board.mUnmatchedTileControllersArray
            .Where(t => t.isVisible() && EdgeIsUncovered(board, t))
            .GroupBy(t => t.mLayerIndex)
            .ToDictionary(g => g.Key, g => g.Average(t =>
            {
                var p = camera.WorldToScreenPoint(t.Transform.Position + edge);
                // Screen points count up from the bottom while bitmap rows count down from the
                // top, so a Y of 0 reads row 719.
                var c = shot.GetPixel((int)p.X, 720 - 1 - (int)p.Y);
                return (0.299 * c.Red) + (0.587 * c.Green) + (0.114 * c.Blue);
            }));

        var layers = byLayer.Keys.Order().ToList();
        Assert.True(layers.Count >= 3, $"uncovered edges on layers {string.Join(", ", layers)} only");
        // Keys are in ascending order, so each layer is compared with the next lower one that has
        // a sample. The margin of 4 is on a brightness scale of 0 to 255.
        for (var i = 1; i < layers.Count; i++)
        {
            Assert.True(byLayer[layers[i - 1]] < byLayer[layers[i]] - 4,
                $"edges on layer {layers[i - 1]} ({byLayer[layers[i - 1]]:0}) do not read darker than on layer {layers[i]} ({byLayer[layers[i]]:0})");
        }
    }

    /// <summary>
    /// No tile of a higher layer lies on or beside the tile, so neither such a tile nor its shadow covers the
    /// tile's lower edge.
    /// </summary>
    private static bool EdgeIsUncovered(BoardScreenController board, TileController tile) =>
        !board.mUnmatchedTileControllersArray.Any(other => other.mLayerIndex > tile.mLayerIndex
            && Math.Abs(other.mAnchorRow - tile.mAnchorRow) <= 2
            && Math.Abs(other.mAnchorColumn - tile.mAnchorColumn) <= 2);
}
