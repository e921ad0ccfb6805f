/*
 * Checks which tile set the board loads and how saturation and the marking of movable tiles change
 * the tiles' look. The set tests recognise a set by its object's name, the resource prefix plus
 * the set's own name, or by the name of a face sprite. The look tests store a setting through
 * LevelManager, call the board method that applies it and compare materials by identity. Tests
 * that register or load sets themselves first make the fixture's engine current, as Resources and
 * LevelManager are reached through static calls.
 */
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public class AppearanceTests
{
    private const string Prefix = BoardScreenController.TILE_SET_RESOURCE_PREFIX;

    // The scene's table: sets 1..4 unlocked at levels 1, 10, 30 and 60. "9" is a set the build can load but the
    // board does not list, as a restored backup might name it.
    [Theory]
    [InlineData(1, 0, "", "1")]
    [InlineData(9, 0, "", "1")]
    [InlineData(10, 0, "", "2")]
    [InlineData(11, 0, "", "1")]
    [InlineData(12, 0, "", "2")]
    [InlineData(31, 0, "", "1")]
    [InlineData(32, 0, "", "2")]
    [InlineData(33, 0, "", "3")]
    [InlineData(60, 0, "", "4")]
    [InlineData(61, 0, "", "1")]
    [InlineData(10, 0, "3", "2")]
    [InlineData(10, 1, "3", "3")]
    [InlineData(10, 1, "", "2")]
    [InlineData(10, 1, "9", "2")]
    [InlineData(10, 1, "03", "2")]
    [InlineData(10, 1, "3/../9", "2")]
    public void The_level_picks_among_the_unlocked_sets_and_a_stored_choice_counts_only_when_it_is_one_of_them(
        int level, int onlyUseSelected, string storedName, string expected)
    {
        // Without a stored choice the rows fit ((level - 1) mod n) + 1, n being the number of
        // unlocked sets. Level 33 has three: 32 mod 3 is 2, so set 3. Level 60 has just opened the
        // fourth: 59 mod 4 is 3, so set 4. A stored choice has to match a listed name exactly, so
        // "03" falls back to the level's set, but it need not be unlocked: "3" is taken at level
        // 10, though it opens at 30.
        using var fixture = BoardFixture.Build(Layouts.Square, level: level);
        using var scope = fixture.Host.Engine.MakeCurrent();
        // With "9" loadable, its row shows that the board turns the name down because it is not in
        // its table, not because loading failed.
        RegisterUnlistedSet(fixture);
        LevelManager.SetInt(SaveManager.KEY_ONLY_USE_SELECTED_TILE_SET, onlyUseSelected);
        LevelManager.SetString(SaveManager.KEY_SELECTED_TILE_SET_NAME, storedName);
        // Emptied so that the last check passes only if this call puts the set there.
        fixture.Settings.tileSpritesSet = null;

        var set = fixture.Board.LoadTileSpriteSet();

        Assert.Equal(Prefix + expected, set!.SceneObject.Name);
        Assert.Same(set, fixture.Settings.tileSpritesSet);
    }

    [Fact]
    public void A_set_chosen_on_the_board_re_faces_its_tiles_and_stays_for_its_restart()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 10);
        using var scope = fixture.Host.Engine.MakeCurrent();

        // Set 4 opens at level 60, so at level 10 this also shows that a choice by hand is not
        // bound by the level.
        fixture.Board.OnTileSetSelected("4");
        fixture.Host.WaitUntil("the tiles to take the chosen set", () => FaceSetOf(fixture) == Prefix + "4", 100);

        // Loading again is what a restart would do. Level 10 by itself gives set 2, so getting 4
        // shows that the stored choice wins.
        Assert.Equal(Prefix + "4", fixture.Board.LoadTileSpriteSet()!.SceneObject.Name);
        Assert.Equal("4", LevelManager.GetString(SaveManager.KEY_SELECTED_TILE_SET_NAME));
        Assert.Equal(1, LevelManager.GetInt(SaveManager.KEY_SWAP_TILE_SET_BUTTON_FOUND));

        // After the last set of the table comes the first.
        fixture.Board.CycleTileSet();

        // No wait here: the first tile must wear the new set by the time the call returns.
        Assert.Equal(Prefix + "1", FaceSetOf(fixture));
        Assert.Equal(Prefix + "1", fixture.Settings.tileSpritesSet!.SceneObject.Name);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the factory of the set and the error to
    /// expect in the log, or null when none is announced. The first set throws while it is built;
    /// the second is built but has no sprites, so the board has to notice that by itself.
    /// </summary>
    public static TheoryData<string, Func<TileSpritesSet>, string?> BrokenSets => new()
    {
        { "a set whose building fails", () => throw new InvalidOperationException("no atlas"), "building \"TileSetLumivale2\" failed" },
        { "a set without pictures", () => SceneObject.CreateTemplate(Prefix + "2").AddComponent<TileSpritesSet>(), null },
    };

    [Theory]
    [MemberData(nameof(BrokenSets))]
    public void A_level_set_that_does_not_load_gives_way_to_one_that_does(string what, Func<TileSpritesSet> broken, string? expectedError)
    {
        // Level 10 picks set 2, the one each row breaks. The build stops before the board is done,
        // so the broken factory can be registered before the steps that make the board playable.
        using var fixture = BoardFixture.Build(Layouts.Square, level: 10, untilDone: false);
        using (fixture.Host.Engine.MakeCurrent())
        {
            ResourceRegistry.For(fixture.Host.Engine).Register(Prefix + "2", broken);
        }
        if (expectedError is not null)
        {
            // Announced before the stepping, during which the failure is logged.
            fixture.Host.ExpectError(expectedError);
        }

        Assert.True(fixture.StepUntilPlayable(), what);

        Assert.Equal(Prefix + "1", fixture.Board.tileSpritesSet!.SceneObject.Name);
        // The right set on the board is not enough; each tile must also have got a picture from
        // it.
        Assert.All(fixture.Board.mAllTileControllersArray, t => Assert.NotNull(((TileController2D)t).GetFaceSprite()));
    }

    [Theory]
    [InlineData(0f, false, false, -1f)]
    [InlineData(45f, false, false, -0.1f)]
    [InlineData(45.01f, true, false, -0.0998f)]
    [InlineData(50f, true, true, 0f)]
    [InlineData(54.99f, true, false, 0.0998f)]
    [InlineData(55f, false, false, 0.1f)]
    [InlineData(100f, false, false, 1f)]
    public void Saturation_keeps_the_plain_face_strictly_inside_45_to_55_and_the_plain_body_only_at_50(
        float stored, bool plainFace, bool plainBody, float amount)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 6);
        var board = fixture.Board;
        LevelManager.SetFloat(SaveManager.KEY_SATURATION, stored);
        LevelManager.SetFloat(SaveManager.KEY_STONE_SATURATION, stored);

        board.ApplySaturationPref();
        board.ApplyStoneSaturationPref();

        // The amount is (stored - 50) / 50, so 0 gives -1, 45 gives -0.1 and 100 gives 1. At 54.99
        // it is 0.0998: the face still counts as plain, but the body already takes the saturation
        // material.
        Assert.Equal(amount, BoardScreenController.SaturationAmount(stored), 3);
        foreach (var tile in board.mAllTileControllersArray.Cast<TileController2D>())
        {
            var face = tile.faceRenderers[0].SharedMaterial!;
            // Identity is asked for, so the tiles must share the board's own material; an equal
            // copy would fail.
            Assert.Same(plainFace ? board.nonSaturationMaterial : board.saturationMaterial, face);
            Assert.Same(plainBody ? board.stoneNonSaturationMaterial : board.stoneSaturationMaterial, tile.mSpriteRenderer!.SharedMaterial);
            Assert.Equal(amount, tile.saturation, 3);
            // Inside the band the face wears the plain material although tile.saturation may not
            // be 0, so the adjustment is looked for only on the saturation material.
            if (!plainFace)
            {
                Assert.Equal(TileController2D.SaturationAdjustment(tile.saturation), face.GetVector(MaterialLook.HsvAdjustProperty));
            }
        }
    }

    [Fact]
    public void Marking_darkens_only_blocked_tiles_and_switching_it_off_or_resetting_saturation_restores_them()
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 6);
        var board = fixture.Board;
        // All three stored values differ from what the reset must leave (50, off, off), so the
        // closing checks cannot pass on the starting state.
        LevelManager.SetFloat(SaveManager.KEY_SATURATION, 80f);
        LevelManager.SetInt(SaveManager.KEY_DYNAMIC_SCALING_IS_ON, 1);
        LevelManager.SetInt(SaveManager.KEY_SHOULD_SHOW_NUMBER_OF_REMAINING_TILES, 1);

        board.onShowMovableButtonClicked();

        // Makes sure that there is a blocked tile at all; without one the next check would pass
        // with nothing darkened.
        Assert.Contains(board.mUnmatchedTileControllersArray, t => !board.canTileBeMoved(t));
        Assert.All(board.mUnmatchedTileControllersArray, t => Assert.Equal(!board.canTileBeMoved(t), t.mIsDarkened));
        Assert.Equal(1, board.isDimUsedCount);

        board.BeginAdjustingSaturation();

        Assert.All(board.mUnmatchedTileControllersArray, t => Assert.False(t.mIsDarkened));
        // The darkening is lifted while saturation is adjusted, but the marking stays switched on:
        // the flag and the tiles' state are kept apart.
        Assert.True(board.mShouldShowMovableTiles);

        board.ResetSaturation();

        Assert.Equal(50f, LevelManager.GetFloat(SaveManager.KEY_SATURATION));
        Assert.False(BoardScreenController.SHOULD_RESCALE_AFTER_MATCH);
        Assert.False(board.GetShouldShowNumberOfRemainingTiles());
        Assert.All(board.mAllTileControllersArray.Cast<TileController2D>(), t => Assert.Same(board.nonSaturationMaterial, t.faceRenderers[0].SharedMaterial));
    }

    /// <summary>
    /// Reads the set from the part of the sprite's name before the first slash. It looks at the
    /// first unmatched tile alone, so one must be left, and gives null while that tile has no
    /// sprite.
    /// </summary>
    private static string? FaceSetOf(BoardFixture fixture) =>
        ((TileController2D)fixture.Board.mUnmatchedTileControllersArray[0]).GetFaceSprite()?.Name.Split('/')[0];

    /// <summary>
    /// Set 9 borrows the pictures of set 1, so it is complete and could be shown if the board
    /// accepted it.
    /// </summary>
    private static void RegisterUnlistedSet(BoardFixture fixture)
    {
        var shipped = Resources.Load<TileSpritesSet>(Prefix + "1")!;
        ResourceRegistry.For(fixture.Host.Engine).Register(Prefix + "9", () =>
        {
            var set = SceneObject.CreateTemplate(Prefix + "9").AddComponent<TileSpritesSet>();
            set.sprites = [.. shipped.sprites];
            return set;
        });
    }
}
