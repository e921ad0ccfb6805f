/*
 * Looks up the shipped boards by the game's own route, MahjongUtil and Resources, and compares
 * them with what BoardContent holds. The board fixture is there for its engine with registered
 * content; its own square board is not examined. The later tests put a counting thumbnail source
 * behind the registry, to show that a sprite exists before its picture, that the picture is drawn
 * when its texture is first asked for, and that only a limited number of pictures is kept.
 */
using Mahjong.Content.Boards;
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Boards;

/// <summary>The shipped boards found through the game's own lookup in an engine set up with the game's content.</summary>
public sealed class BoardResourcesTests
{
    /// <summary>
    /// Levels count from 1 and a section holds 50, so level 51 is record 0 of its section and level
    /// 100 is record 49.
    /// </summary>
    private static BoardRecord Committed(int level) =>
        BoardContent.TryGetSection(BoardSectionNames.ForLevel(level), out var section) ? section.Records[(level - 1) % 50] : throw new InvalidOperationException();

    [Theory]
    [InlineData(1, "Board0001")]
    [InlineData(50, "Board0050")]
    [InlineData(51, "Board0051")]
    [InlineData(100, "Board0100")]
    [InlineData(101, "Board0101")]
    [InlineData(6000, "Board6000")]
    public void Any_level_is_found_with_its_layout_and_tile_count(int level, string name)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, untilDone: false);

        // The lookup takes an index from 0, hence level - 1, while GetNumberOfTilesAtLevelNumber
        // below takes the level number itself.
        var record = MahjongUtil.GetBoardDataForLevelIndex(level - 1, false);

        Assert.NotNull(record);
        Assert.Equal(name, record.Name);
        Assert.Equal(Committed(level).XmlTextData, record.xmlTextData);
        Assert.True(record.numberOfTilesHasBeenCounted);
        // The count carried by the record must equal the number of tiles anchored in its layout.
        Assert.Equal(BoardLayoutGrid.Read(record.xmlTextData).Anchors.Count, record.numberOfTiles);
        Assert.Equal(record.numberOfTiles, MahjongUtil.GetNumberOfTilesAtLevelNumber(level));
        Assert.Equal(6000, LevelManager.numberOfLevels);
        Assert.Null(record.thumbnailSprite);
        // For level 100 the slot is 99 / 50 = 1 and the start is 100 - 49 = 51, the first level of
        // that section.
        Assert.Equal(level - ((level - 1) % 50), MahjongUtil.boardsDataCollection!.boardsDataCollectionSelective[(level - 1) / 50]!.startLevelNumber);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6001)]
    public void Levels_outside_the_content_have_no_record(int level)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, untilDone: false);
        // Only level 6001 has to log this error. For level 0 the variable is null, which a using
        // declaration accepts.
        using var missing = level > 0 ? fixture.Host.ExpectError($"### Did not find level number {level}") : null;
        fixture.Host.AllowError("bdindex=");

        Assert.Null(MahjongUtil.GetBoardDataForLevelIndex(level - 1, false));
        Assert.Equal(0, MahjongUtil.GetNumberOfTilesAtLevelNumber(level));
    }

    [Fact]
    public void Loading_all_sections_caches_every_record_and_the_first_time_player_gets_the_ten_gentle_boards()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, untilDone: false);

        MahjongUtil.LoadAllBoardsData();

        var slots = MahjongUtil.boardsDataCollection!.boardsDataCollectionSelective;
        // 6000 levels at 50 a section fill 120 slots. With the next line, which needs the first
        // 120 to be filled, this shows that any slot after them is empty.
        Assert.Equal(120, slots.Count(s => s is not null));
        Assert.All(slots.Take(120), s => Assert.Equal(50, s!.boardsData.Count));
        // Slot 75 starts at level 75 * 50 + 1 = 3751, so index 26 is level 3777.
        Assert.Equal("Board3777", slots[75]!.boardsData[26].Name);
        var initial = MahjongUtil.GetBoardsDataFirstTimePlayer();
        Assert.NotNull(initial);
        Assert.Equal(BoardSectionNames.FirstTimePlayer, initial.SceneObject.Name);
        // The boards for a first-time player have the layouts of levels 1 to 10, in the same
        // order.
        Assert.Equal(Enumerable.Range(1, 10).Select(l => Committed(l).XmlTextData), initial.boardsData.Select(b => b.xmlTextData));
        // The collection refers to the two count files, which are text resources of their own names.
        Assert.Same(Resources.Load<TextAsset>(BoardSectionNames.LevelCountFile), MahjongUtil.boardsDataCollection.levelCountFile);
        Assert.Same(Resources.Load<TextAsset>(BoardSectionNames.TileCountsFile), MahjongUtil.boardsDataCollection.tileCountsFile);
        Assert.Equal("levels:6000#\n", MahjongUtil.boardsDataCollection.levelCountFile!.Text);
        // Each first number has two sections, so the slots run 0_0, 0_1, 1_0, 1_1 and slot 3 is
        // BoardsData1_1. Loading it by name must give the cached object.
        Assert.Same(slots[3], Resources.Load<BoardsData>("BoardsData1_1"));
        Assert.Empty(fixture.Host.Log.Errors);
    }

    [Fact]
    public void A_record_carries_its_flags_and_thumbnail_which_is_drawn_once_on_first_use()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, untilDone: false);
        var registry = ResourceRegistry.For(fixture.Host.Engine);
        var source = new CountingSource();
        var sprites = new BoardThumbnailSprites(registry, source);
        // Both records share one layout and differ in their flags, so a flag that leaks from one
        // to the other would show.
        var section = new BoardSection("BoardsData0_0", [new("Flat", Layouts.Square), new("Leaning", Layouts.Square, AllowPartialStack: true, ScreenCaptureEnabled: true)]);

        var built = BoardResources.BuildSection(section, sprites);

        Assert.Equal(["Flat", "Leaning"], built.boardsData.Select(b => b.Name));
        Assert.Equal((false, false), (built.boardsData[0].allowPartialStack, built.boardsData[0].SCREEN_CAPTURE_ENABLED));
        Assert.Equal((true, true), (built.boardsData[1].allowPartialStack, built.boardsData[1].SCREEN_CAPTURE_ENABLED));
        var sprite = built.boardsData[1].thumbnailSprite!;
        Assert.Equal("Thumb_Leaning", sprite.Name);
        // The sprite is found both by its folder path and by its bare name.
        Assert.Same(sprite, registry.Load<Sprite>("ThumbsFolder/Thumb_Leaning"));
        Assert.Same(sprite, registry.Load<Sprite>("Thumb_Leaning"));
        // Building the section and loading the sprite draw nothing yet; the GetTexture call that
        // follows does.
        Assert.Empty(source.Drawn);

        var texture = registry.GetTexture(sprite.TextureId)!;
        Assert.Equal((source.Width, source.Height), (texture.Width, texture.Height));
        // The sprite's width was set before the picture existed, so it has to agree with what the
        // source draws.
        Assert.Equal((int)sprite.Rect.Width, texture.Width);
        Assert.Same(texture, registry.GetTexture(sprite.TextureId));
        // A section built again (after its resources were released) keeps the same sprite and picture.
        var again = BoardResources.BuildSection(section, sprites);
        Assert.Same(sprite, again.boardsData[1].thumbnailSprite);
        Assert.Same(texture, registry.GetTexture(sprite.TextureId));
        // One entry proves that neither the repeated GetTexture calls nor the second build drew
        // the picture again.
        Assert.Equal(["Leaning"], source.Drawn);
    }

    [Fact]
    public void A_thumbnail_that_cannot_be_drawn_is_a_clear_picture_of_the_same_size()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, untilDone: false);
        var registry = ResourceRegistry.For(fixture.Host.Engine);
        var source = new CountingSource { Fails = true };
        // The counting source is registered before any record is looked up, so the sprite below
        // gets its picture from it.
        BoardResources.Register(registry, source);

        // Index 50 is level 51, the first record of the second section.
        var record = MahjongUtil.GetBoardDataForLevelIndex(50, false)!;
        var sprite = record.thumbnailSprite!;
        var texture = registry.GetTexture(sprite.TextureId)!;

        Assert.Equal("Thumb_Board0051", sprite.Name);
        Assert.Same(sprite, Resources.Load<Sprite>("ThumbsFolder/Thumb_Board0051"));
        Assert.Equal((source.Width, source.Height), (texture.Width, texture.Height));
        // Zero in every byte includes alpha, so the picture is fully transparent.
        Assert.All(texture.Pixels, b => Assert.Equal(0, b));
        Assert.Same(texture, registry.GetTexture(sprite.TextureId));
        // The clear picture is kept like a drawn one: the second GetTexture does not try the
        // failed source again.
        Assert.Equal(["Board0051"], source.Drawn);
    }

    [Fact]
    public void Only_the_pictures_made_last_stay_in_memory_and_an_older_one_is_made_again_when_shown()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, untilDone: false);
        var registry = ResourceRegistry.For(fixture.Host.Engine);
        var source = new CountingSource();
        BoardResources.Register(registry, source);
        // One more picture than is kept, so that asking for them all pushes out the first.
        // Collecting the ids draws nothing.
        var ids = Enumerable.Range(1, BoardThumbnailSprites.KeptPictures + 1)
            .Select(level => MahjongUtil.GetBoardDataForLevelIndex(level - 1, false)!.thumbnailSprite!.TextureId).ToList();

        var first = registry.GetTexture(ids[0]);
        foreach (var id in ids.Skip(1))
        {
            registry.GetTexture(id);
        }

        Assert.Equal(BoardThumbnailSprites.KeptPictures + 1, source.Drawn.Count);
        Assert.Same(registry.GetTexture(ids[^1]), registry.GetTexture(ids[^1]));
        var again = registry.GetTexture(ids[0]);
        // The variable still holds the old texture, so a different object means that the picture
        // really was made again.
        Assert.NotSame(first, again);
        Assert.Equal("Board0001", source.Drawn[^1]);
    }

    /// <summary>
    /// Draws a plain 12 by 8 picture, or nothing when Fails is set, and lists the boards it was
    /// asked for.
    /// </summary>
    private sealed class CountingSource : IBoardThumbnailSource
    {
        public List<string> Drawn { get; } = [];

        public bool Fails { get; init; }

        public int Width => 12;

        public int Height => 8;

        public Texture? Draw(string textureId, BoardRecord record)
        {
            // Noted before the result is decided, so failed requests count too.
            Drawn.Add(record.Name);
            return Fails ? null : new Texture(textureId, Width, Height, Enumerable.Repeat((byte)200, Width * Height * 4).ToArray());
        }
    }
}
