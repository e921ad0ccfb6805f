/*
 * Registers the game's content with a headless engine and loads tile sets, backgrounds, interface
 * pictures and title tiles by the names the game uses. A name goes through the registry to a
 * sprite, and the sprite's TextureId goes back to the registry for the texture. Crop, Inked and
 * Spread then judge the decoded pixels, so an empty, repeated or flat picture fails even though
 * its name resolves. Most checks end with the engine's log, which catches problems that were
 * reported without an exception.
 */
using Mahjong.Content.Art;
using Mahjong.Content.Boards;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content.Tests.Art;

/// <summary>Every picture name the game loads resolves, through the engine, to a resource with a readable picture.</summary>
public sealed class ArtResourcesTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so each has its
    /// own engine and starts with its own log; Dispose ends the engine afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineSettings { RandomSeed = 1 });
    private readonly ResourceRegistry _registry;

    public ArtResourcesTests()
    {
        GameContent.Register(_host.Engine, (IBoardThumbnailSource?)null);
        _registry = ResourceRegistry.For(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<int> SetNumbers => [.. TileSetCatalog.Sets.Select(s => s.Number)];

    [Theory]
    [MemberData(nameof(SetNumbers))]
    public void A_tile_set_loads_by_its_name_with_every_face_body_and_overlay(int number)
    {
        // Makes this engine the current one while the set and its components are used. The scope
        // ends with the method, before Dispose takes down the host.
        using var scope = _host.Engine.MakeCurrent();
        var name = TileSetCatalog.ResourcePrefix + number;

        var set = _registry.Load<TileSpritesSet>(name)!;

        Assert.Equal(name, set.SceneObject.Name);
        Assert.Equal(TileSetCatalog.FaceNames, set.GetComponent<TileNames>()!.names);
        Assert.Equal(42, set.sprites.Count);
        Assert.Equal(TileSetCatalog.Find(name)!.PaddingPixels, set.paddingPixels);
        Assert.NotNull(set.tileControllerPrefab);
        // Holds a hash of each face's pixels; Add returns false for a hash already present, which
        // exposes two faces showing the same picture.
        var faces = new HashSet<string>();
        for (var i = 0; i < set.sprites.Count; i++)
        {
            var sprite = set.sprites[i]!;
            var texture = _registry.GetTexture(sprite.TextureId)!;
            // The sprite's rectangle counts rows from the bottom; from the top it is the face's own cell of the atlas.
            var source = new Rect(sprite.Rect.X, sprite.TextureHeight - sprite.Rect.YMax, sprite.Rect.Width, sprite.Rect.Height);
            // In an atlas 1000 pixels high, a sprite with Y 700 and height 300 has a YMax of 1000,
            // so its cell starts at row 0 from the top.
            Assert.Equal(TileSetCatalog.FaceOrigin(i), ((int)source.X, (int)source.Y));
            var pixels = Crop(texture, source);
            Assert.True(Inked(pixels) > 0.03, $"face {i} of {name} is nearly empty");
            Assert.True(faces.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pixels))), $"face {i} of {name} repeats another face");
        }
        var body = _registry.GetTexture(set.FirstTileSprite!.TextureId)!;
        Assert.Equal((TileSetCatalog.BodyWidth, TileSetCatalog.BodyHeight), (body.Width, body.Height));
        Assert.True(Inked(body.Pixels) > 0.5);
        Assert.NotNull(_registry.GetTexture(Assert.Single(set.bgrSprites)!.TextureId));
        Assert.Empty(_host.Log.Errors);
        Assert.Empty(_host.Log.Warnings);
    }

    [Fact]
    public void The_board_starts_with_a_shipped_set_and_the_scene_names_the_same_faces()
    {
        var settings = CurrentGameSettings.instance!;
        // The level is selected before the scene loads, and the settings are read only after a
        // step has run with the scene in place.
        Assert.True(GameContent.SelectLevel(settings, 1));
        _host.LoadScene(Mahjong.Content.Scenes.GameScene.Name);
        _host.Step();
        Assert.Equal(GameContent.DefaultTileSet.ResourceName, settings.tileSpritesSet!.SceneObject.Name);
        foreach (var overlay in (string[])["SelectedOverlay", "CantBeSelectedOverlay"])
        {
            var sprite = settings.tileControllerPrefab!.SceneObject.FindChild(overlay)!.GetComponent<SpriteRenderer>()!.Sprite!;
            // With the same pivot as the tile's body, an overlay placed at the tile's position
            // lines up with it.
            Assert.Equal(settings.tileSpritesSet.FirstTileSprite!.Pivot, sprite.Pivot);
            Assert.NotNull(_registry.GetTexture(sprite.TextureId));
        }
        var names = SceneObject.FindObjectOfType<TileNames>()!;
        Assert.Equal(TileSetCatalog.FaceNames, names.names);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void Every_background_of_the_bundle_is_a_template_with_a_textured_picture()
    {
        using var scope = _host.Engine.MakeCurrent();
        var bundle = AssetBundle.LoadFromStreamingAssets(BackgroundBundle.BundleName)!;
        try
        {
            // Background names count from 1, so the loop includes Count itself.
            for (var n = 1; n <= BackgroundBundle.Count; n++)
            {
                var template = bundle.LoadAsset<SceneObject>("background_" + n)!;
                var sprite = template.GetComponent<SpriteRenderer>()!.Sprite!;
                var texture = _registry.GetTexture(sprite.TextureId)!;
                Assert.Equal((BackgroundBundle.Width, BackgroundBundle.Height), (texture.Width, texture.Height));
                // Not a flat colour: the brightness varies across the picture.
                Assert.True(Spread(texture) > 20, $"background_{n} is nearly flat");
            }
            // A name the bundle lacks must give null and, as the last assertion shows, log no
            // error.
            Assert.Null(bundle.LoadAsset<SceneObject>("background_21"));
        }
        finally
        {
            bundle.Unload(true);
        }
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void Every_interface_and_title_picture_resolves_to_a_sprite()
    {
        // Builds the resource names with their folder prefixes; title tiles are numbered from 1.
        var names = InterfacePictures.Names.Select(n => "UI/" + n)
            .Concat(Enumerable.Range(1, InterfacePictures.TitleTileCount).Select(i => "Title/" + InterfacePictures.TitleTileName(i)));
        foreach (var name in names)
        {
            var sprite = _registry.Load<Sprite>(name);
            Assert.True(sprite is not null, name + " does not resolve");
            Assert.True(Inked(_registry.GetTexture(sprite.TextureId)!.Pixels) > 0.02, name + " is empty");
        }
        Assert.Empty(_host.Log.Errors);
        Assert.Empty(_host.Log.Warnings);
    }

    [Fact]
    public void Every_shipped_picture_reaches_the_display_as_its_own_file_and_decodes_only_when_drawn()
    {
        using var scope = _host.Engine.MakeCurrent();
        var ids = _registry.TextureIds.Where(id => id.StartsWith("art/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(ids);
        foreach (var id in ids)
        {
            var texture = _registry.GetTexture(id)!;
            // Dropping the "art/" prefix from the texture id leaves the path under which the
            // shipped file is read.
            var file = ArtPictures.Read(id["art/".Length..])!;

            // This has to come before texture.Pixels is read below, since asking for the pixels is
            // what decodes the picture.
            Assert.False(texture.IsDecoded, id + " was decoded before its pixels were asked for");
            Assert.Equal(file, texture.Picture);
            Assert.Equal(PictureDecoder.Decode(id, file).Pixels, texture.Pixels);
        }
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void The_board_scene_shows_its_chosen_background_as_the_bundles_jpeg_file()
    {
        var settings = CurrentGameSettings.instance!;
        Assert.True(GameContent.SelectLevel(settings, 1));
        _host.LoadScene(Mahjong.Content.Scenes.GameScene.Name);
        _host.Step();
        using var scope = _host.Engine.MakeCurrent();
        var shown = SceneObject.FindObjectOfType<ChosenBackground>()!.Choice().Texture!;

        var texture = _registry.GetTexture(shown.Id)!;

        Assert.Equal((BackgroundBundle.Width, BackgroundBundle.Height), (texture.Width, texture.Height));
        // A JPEG file starts with these two bytes, so the texture still carries the encoded file
        // rather than raw pixels.
        Assert.Equal([0xFF, 0xD8], texture.Picture![..2]);
        Assert.False(texture.IsDecoded);
        // Spread reads the pixels and so decodes the texture; it must stay after the IsDecoded
        // check.
        Assert.True(Spread(texture) > 20);
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0, 0, 0, 13 })]
    public void A_damaged_picture_is_reported_as_unreadable_data(byte[] data)
    {
        // Empty data and data that breaks off after a few bytes must give the same exception type,
        // with the name passed to Decode in its message.
        var error = Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode("damaged", data));
        Assert.Contains("damaged", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies a rectangle, counted from the top left, out of RGBA pixels of four bytes each. The
    /// rectangle must lie within the texture: one too wide would pick up pixels from the next row.
    /// </summary>
    private static byte[] Crop(Texture texture, Rect source)
    {
        var (x0, y0, w, h) = ((int)source.X, (int)source.Y, (int)source.Width, (int)source.Height);
        var result = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // In a texture 100 pixels wide, a crop from x 10 and y 2 starts at byte (2 * 100 + 10)
            // * 4 = 840.
            Array.Copy(texture.Pixels, (((y0 + y) * texture.Width) + x0) * 4, result, y * w * 4, w * 4);
        }
        return result;
    }

    /// <summary>The share of pixels that are not transparent.</summary>
    private static double Inked(byte[] rgba)
    {
        var inked = 0;
        // Starts at 3 and steps by 4 to visit only the alpha bytes; values up to 32 count as
        // transparent, so a faint haze is not ink.
        for (var i = 3; i < rgba.Length; i += 4)
        {
            inked += rgba[i] > 32 ? 1 : 0;
        }
        // An empty array gives 0 / 0.0, which is NaN, and NaN fails every "greater than" check in
        // the tests.
        return inked / (rgba.Length / 4.0);
    }

    /// <summary>
    /// Returns the difference between the brightest and darkest sampled pixel, from 0 for a flat
    /// picture up to 255.
    /// </summary>
    private static int Spread(Texture texture)
    {
        var (low, high) = (255, 0);
        // Looks at one pixel in 97, which is enough to tell a flat picture from a varied one
        // without reading a whole background.
        for (var i = 0; i < texture.Pixels.Length; i += 4 * 97)
        {
            var luma = (texture.Pixels[i] + texture.Pixels[i + 1] + texture.Pixels[i + 2]) / 3;
            (low, high) = (Math.Min(low, luma), Math.Max(high, luma));
        }
        return high - low;
    }
}
