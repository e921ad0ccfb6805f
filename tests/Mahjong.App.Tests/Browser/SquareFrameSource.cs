using System.Numerics;
using Mahjong.App.Display;
using Mahjong.DisplayList;
using Mahjong.Engine;
using SkiaSharp;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// A known picture for the page: a red square sprite at (100, 50)-(300, 250) on a dark blue screen, and a
/// second copy of the same texture that spins, so frames keep changing while the texture is fetched once.
/// </summary>
internal sealed class SquareFrameSource : IFrameSource
{
    public static readonly Color Background = Color.FromBytes(10, 20, 90);

    private readonly int _texture;

    public SquareFrameSource(AssetStore assets)
    {
        _texture = assets.Register(AssetKind.Texture, "test/red", MakeRedPng);
    }

    public void Write(EngineRuntime engine, DisplayListWriter writer)
    {
        writer.SetClear(Background);
        var source = new Rect(0f, 0f, 16f, 16f);
        writer.Sprite(_texture, source, Matrix3x2.CreateScale(200f) * Matrix3x2.CreateTranslation(100f, 50f), Color.White, DisplayListWriter.Look.Plain);
        var spin = Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(60f) * Matrix3x2.CreateRotation(engine.Time.FrameCount * 0.05f)
            * Matrix3x2.CreateTranslation(700f, 400f);
        writer.Sprite(_texture, source, spin, Color.White, DisplayListWriter.Look.Plain);
    }

    private static byte[] MakeRedPng()
    {
        using var bitmap = new SKBitmap(16, 16);
        bitmap.Erase(SKColors.Red);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
