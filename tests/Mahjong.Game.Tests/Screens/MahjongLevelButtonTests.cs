using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Screens;

public sealed class MahjongLevelButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    [Theory]
    // drawing width and height, frame width and height
    [InlineData(10f, 4f, 20f, 20f)]
    [InlineData(240f, 100f, 240f, 124f)]
    [InlineData(7.3f, 2.1f, 2.4f, 1.3f)]
    [InlineData(1f, 0f, 0.123457f, 5f)]
    public void The_drawing_scale_is_the_one_the_stepped_search_from_3_finds(float width, float height, float frameWidth, float frameHeight)
    {
        var stepped = 3f;
        while (!(width * stepped <= frameWidth && height * stepped <= frameHeight))
        {
            stepped -= 0.000001f;
        }

        Assert.Equal(stepped, MahjongLevelButton.ThumbnailScale(width, height, frameWidth, frameHeight), 4);
    }

    [Fact]
    public void A_layout_with_short_rows_is_drawn_with_its_missing_cells_empty()
    {
        var tile = new SceneObject("TileThumb");
        tile.AddComponent<TileController>();
        var drawing = new SceneObject("ThumbGenerator");
        drawing.AddComponent(new BoxCollider2D { Size = new Vector2(20f, 10f) });
        var record = new SceneObject("Board0001").AddComponent<BoardData>();
        // Four columns declared; the second row stops after two cells and the third is missing.
        record.xmlTextData = Layouts.Xml(4, 3, "1010+10+");
        var button = new SceneObject("1").AddComponent(new MahjongLevelButton { thumbGeneratorContainer = drawing, boardData = record });

        button.GenerateThumbnail();

        var container = drawing.FindChild("Container")!;
        Assert.Equal(3, container.Children.Count);
        var xs = container.Children.Select(t => t.Transform.LocalPosition.X).Order().ToArray();
        Assert.Equal([-0.5f, -0.5f, 0.5f], xs);
        Assert.Equal(new Vector3(MahjongLevelButton.ThumbnailScale(2f, 0.5f, 20f, 10f)), container.Transform.LocalScale);
    }
}
