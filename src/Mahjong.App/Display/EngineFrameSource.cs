using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.Rendering.Skia;
using Mahjong.Rendering.Skia.Rendering;

namespace Mahjong.App.Display;

/// <summary>
/// What the engine's cameras and canvases show, for the page: the frame builder's frame, flattened into a
/// display list whose textures and fonts are files of the <see cref="AssetStore"/>. A texture whose pixels
/// change gets a new number, so the page fetches it again.
/// </summary>
internal sealed class EngineFrameSource : IFrameSource
{
    private readonly AssetStore _assets;
    private readonly FrameEncoder _encoder;
    // Textures held weakly: one the engine lets go of (a thumbnail paged far away) is not kept alive here.
    private readonly Dictionary<string, (WeakReference<Texture>? Texture, int Version, int Number)> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<bool, int> _fonts = [];
    private EngineRuntime? _engine;
    private long _textureObjects;

    public EngineFrameSource(AssetStore assets)
    {
        _assets = assets;
        _encoder = new FrameEncoder(TextureNumber, FontNumber);
    }

    public bool MayHaveChanged(EngineRuntime engine) => FrameBuilder.For(engine).HasChangesSinceLastBuild;

    public void Write(EngineRuntime engine, DisplayListWriter writer)
    {
        _engine = engine;
        var frame = FrameBuilder.For(engine).BuildReused(engine);
        _encoder.Encode(frame, writer);
    }

    private int TextureNumber(string id)
    {
        var texture = Resources(id);
        if (_textures.TryGetValue(id, out var known) && Same(known.Texture, texture) && (texture is null || known.Version == texture.Version))
        {
            return known.Number;
        }
        return Register(id, texture);
    }

    // Kept apart from the look-up: the variables its lambdas capture are made on entry to the method that holds
    // them, so a known texture's look-up, once a frame for every picture, made garbage each time.
    private int Register(string id, Texture? texture)
    {
        // A texture made again under the same id (a thumbnail let go of and shown again) is a file of its own.
        var key = texture is null ? id : $"{id}#{texture.Version}@{++_textureObjects}";
        // A picture's own file goes as it is; other pixels are packed into a PNG on a worker as soon as a frame shows
        // them, from the texture held weakly, so that the store keeps no texture alive.
        var weak = texture is null ? null : new WeakReference<Texture>(texture);
        var number = texture?.Picture is { } file
            ? _assets.Register(AssetKind.Texture, key, () => file)
            : _assets.Register(AssetKind.Texture, key, () => weak is not null && weak.TryGetTarget(out var t) ? TextureTable.Png(t) : null, makeNow: texture is not null);
        _textures[id] = (weak, texture?.Version ?? 0, number);
        return number;
    }

    private static bool Same(WeakReference<Texture>? known, Texture? texture) =>
        known is null ? texture is null : known.TryGetTarget(out var target) && ReferenceEquals(target, texture);

    private Texture? Resources(string id) => _engine is null ? null : Mahjong.Engine.ResourceRegistry.For(_engine).GetTexture(id);

    // Every font name is the game's one font; bold text has its own face.
    private int FontNumber(string name, bool bold)
    {
        if (!_fonts.TryGetValue(bold, out var number))
        {
            var file = bold ? FontFiles.Bold : FontFiles.Regular;
            number = _assets.Register(AssetKind.Font, file, () => File.ReadAllBytes(Path.Combine(FontFiles.LocateFolder(), file)));
            _fonts[bold] = number;
        }
        return number;
    }
}
