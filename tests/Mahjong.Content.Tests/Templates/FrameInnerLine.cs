using Mahjong.Engine;

namespace Mahjong.Content.Tests.Templates;

/// <summary>A frame picture read for the tests that keep text and panels inside its inner line.</summary>
internal static class FrameInnerLine
{
    /// <summary>
    /// The frame picture's pixels inside its inner line: those reached from its centre without crossing a pixel that
    /// differs markedly from the panel's colour (the line, its smoothed edges and everything beyond it).
    /// </summary>
    public static (bool[,] Inside, int Width, int Height) InsideInnerLine(Sprite sprite)
    {
        var texture = ResourceRegistry.For(EngineRuntime.Current!).GetTexture(sprite.TextureId)!;
        var (w, h, pixels) = (texture.Width, texture.Height, texture.Pixels);
        int Channel(int x, int y, int c) => pixels[(((y * w) + x) * 4) + c];
        var inside = new bool[w, h];
        var open = new Stack<(int X, int Y)>([(w / 2, h / 2)]);
        var panel = (R: Channel(w / 2, h / 2, 0), G: Channel(w / 2, h / 2, 1), B: Channel(w / 2, h / 2, 2));
        while (open.TryPop(out var p))
        {
            if (p.X < 0 || p.Y < 0 || p.X >= w || p.Y >= h || inside[p.X, p.Y] || Channel(p.X, p.Y, 3) < 250
                || Math.Abs(Channel(p.X, p.Y, 0) - panel.R) + Math.Abs(Channel(p.X, p.Y, 1) - panel.G) + Math.Abs(Channel(p.X, p.Y, 2) - panel.B) > 60)
            {
                continue;
            }
            inside[p.X, p.Y] = true;
            open.Push((p.X + 1, p.Y));
            open.Push((p.X - 1, p.Y));
            open.Push((p.X, p.Y + 1));
            open.Push((p.X, p.Y - 1));
        }
        return (inside, w, h);
    }

    /// <summary>The picture's pixels that a world rectangle covers, the picture being stretched over the frame (rows from its top).</summary>
    public static IEnumerable<(int X, int Y)> PixelsOf((bool[,] Inside, int Width, int Height) picture, Rect frame, Rect box)
    {
        int Column(float x) => Math.Clamp((int)MathF.Floor((x - frame.XMin) / frame.Width * picture.Width), 0, picture.Width - 1);
        int Row(float y) => Math.Clamp((int)MathF.Floor((frame.YMax - y) / frame.Height * picture.Height), 0, picture.Height - 1);
        for (var x = Column(box.XMin); x <= Column(box.XMax); x++)
        {
            for (var y = Row(box.YMax); y <= Row(box.YMin); y++)
            {
                yield return (x, y);
            }
        }
    }
}
