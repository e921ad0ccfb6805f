using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Content.Tutorial;

/// <summary>
/// A framed picture stretched without stretching its border: corners kept, edges stretched along their length
/// and the middle across both, each piece a part of the one picture.
/// </summary>
internal static class SlicedFrame
{
    /// <summary>Fills its parent with <paramref name="picture"/>, <paramref name="border"/> picture pixels kept at each edge and drawn <paramref name="drawn"/> units wide.</summary>
    public static Node Create(string name, Sprite? picture, float border, float drawn, Color fallback)
    {
        if (picture is null)
        {
            return Ui.Image(name, RectPreset.Stretch(), null, fallback);
        }
        var node = new Node(name) { Rect = RectPreset.Stretch() };
        var w = picture.Rect.Width;
        var h = picture.Rect.Height;
        float[] xs = [0f, border, w - border, w];
        float[] ys = [0f, border, h - border, h];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var source = new Rect(picture.Rect.X + xs[column], picture.Rect.Y + ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                var piece = new Sprite(picture.Name + "/" + row + column, picture.TextureId, source, new Vector2(0.5f, 0.5f), picture.PixelsPerUnit, picture.TextureWidth, picture.TextureHeight);
                node.Children.Add(new Node("Piece" + row + column)
                {
                    Rect = Place(column, row, drawn),
                    Components = { new Image { Sprite = piece, RaycastTarget = false } },
                });
            }
        }
        return node;
    }

    // Column and row 0 hug the left and bottom edges, 2 the right and top, 1 stretches between.
    private static RectPreset Place(int column, int row, float drawn)
    {
        var (minX, maxX, posX, sizeX) = Axis(column, drawn);
        var (minY, maxY, posY, sizeY) = Axis(row, drawn);
        return new RectPreset(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(0.5f, 0.5f), new Vector2(posX, posY), new Vector2(sizeX, sizeY));
    }

    private static (float Min, float Max, float Position, float Size) Axis(int index, float drawn) => index switch
    {
        0 => (0f, 0f, drawn / 2f, drawn),
        2 => (1f, 1f, -drawn / 2f, drawn),
        _ => (0f, 1f, 0f, -2f * drawn),
    };
}
