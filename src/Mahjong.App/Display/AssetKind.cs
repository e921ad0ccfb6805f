namespace Mahjong.App.Display;

/// <summary>The kinds of file the page fetches; each has its own address ("/texture/N", "/audio/N", "/font/N").</summary>
internal enum AssetKind
{
    Texture,
    Audio,
    Font,
}
