/*
 * Checks how a tile looks and behaves through its states: matched and undone, darkened, selected,
 * pressed while blocked, and fitted with a face picture. Most tests build a small board, drive it
 * through handleTileClicked or the tile's own methods, then run the host for a set time so that
 * tweens can progress before colours, overlays and slots are read. The times matter: a check made
 * too early would see a tween halfway.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class TileTests
{
    /// <summary>
    /// The three times catch the match at different stages: at 0.1 s the tile is active and not yet
    /// faded, at 3 s it is fading but still active, and at 8 s it has been switched off.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true, false)]
    [InlineData(3f, true, true)]
    [InlineData(8f, false, true)]
    public void Undo_at_any_step_of_the_match_puts_the_tile_back_active_and_in_its_cells(float after, bool activeBeforeUndo, bool faded)
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var board = fixture.Board;
        var pair = board.mPairsArray[0];
        var tile = (TileController2D)pair.tile1!;
        board.handleTileClicked(pair.tile1!, true, true);
        board.handleTileClicked(pair.tile2!, true, true);
        // The cells are emptied by the second click itself, before any time has run for the
        // animation.
        Assert.Null(board.mSlots[0][tile.mAnchorRow][tile.mAnchorColumn]);

        fixture.Host.RunFor(after);
        Assert.Equal(activeBeforeUndo, tile.SceneObject.ActiveSelf);
        Assert.Equal(faded, tile.mSpriteRenderer!.Color.A < 1f);

        tile.UndoMatch();
        fixture.Host.RunFor(0.5f);

        Assert.True(tile.SceneObject.ActiveSelf);
        Assert.False(tile.isMatched() || tile.isTileSelected());
        Assert.Same(tile, board.mSlots[0][tile.mAnchorRow + 1][tile.mAnchorColumn + 1]);
        Assert.Equal(tile.initialNormalColor, tile.mSpriteRenderer.Color);
        Assert.True(tile.faceRenderers[0].Enabled);
        // A match left alone has switched its tile off after 8 s, so running that long again shows
        // that no leftover step of it hides the restored tile.
        fixture.Host.RunFor(8f);
        Assert.True(tile.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Darkening_twice_starts_one_tween_and_undarkening_an_undarkened_tile_does_nothing()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var tile = (TileController2D)fixture.Board.mAllTileControllersArray[0];

        tile.undarken();
        Assert.Equal(0, Tween.Count(tile.SceneObject));
        tile.darken();
        tile.darken();
        // The second darken call must not add a tween to the one already running.
        Assert.Equal(1, Tween.Count(tile.SceneObject));
        fixture.Host.RunFor(0.3f);
        Assert.Equal(tile.initialDarkColor, tile.mSpriteRenderer!.Color);
    }

    [Fact]
    public void A_plain_tile_darkens_with_its_dark_material_and_keeps_it_when_undarkened()
    {
        using var host = new Mahjong.Engine.Hosting.HeadlessHost();
        var renderer = new SceneObject("Tile").AddComponent<SpriteRenderer>();
        renderer.SharedMaterial = new Material(Shader.SpritesDefault, "Plain");
        var tile = renderer.SceneObject.AddComponent<TileController>();
        tile.mDarkMaterial = new Material(Shader.SpritesDefault, "Dark");
        // No fixture has set up a board here, so the host steps once with the bare tile before it
        // is used.
        host.Step();

        tile.darken();
        host.RunFor(0.3f);
        Assert.Same(tile.mDarkMaterial, renderer.SharedMaterial);
        Assert.Equal(tile.initialDarkColor, renderer.Color);

        tile.undarken();
        host.RunFor(0.3f);
        // Undarkening brings back only the colour; the renderer keeps the dark material.
        Assert.Same(tile.mDarkMaterial, renderer.SharedMaterial);
        Assert.Equal(tile.initialNormalColor, renderer.Color);
    }

    [Fact]
    public void A_selected_free_tile_pulses_without_tinting_its_face_and_shows_its_selected_overlay()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var tile = (TileController2D)fixture.Board.mAllTileControllersArray[0];

        fixture.Board.handleTileClicked(tile, true, true);
        fixture.Host.RunFor(0.4f);

        Assert.True(tile.mSelectedOverlay!.ActiveSelf);
        Assert.False(tile.mCantBeSelectedOverlay!.ActiveSelf);
        // The pulse moves the stone's colour away from its normal one, so at 0.4 s the two differ,
        // while the face stays white.
        Assert.NotEqual(tile.initialNormalColor, tile.mSpriteRenderer!.Color);
        Assert.Equal(Color.White, tile.faceRenderers[0].Color);

        fixture.Board.handleTileClicked(tile, true, true);
        Assert.False(tile.mSelectedOverlay.ActiveSelf);
        // No time runs after the second click, so deselecting has to restore the colour at once
        // instead of fading back.
        Assert.Equal(tile.initialNormalColor, tile.mSpriteRenderer.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pressed_blocked_tile_flashes_red_and_fades_back_to_its_own_tint_while_it_stays_the_selection(bool darkened)
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(6, 4, Layouts.Rows("101010", "000000", "100000", "000000")));
        var board = fixture.Board;
        var blocked = (TileController2D)fixture.TileAt(0, 0, 2);
        var glow = blocked.mCantBeSelectedOverlay!.GetComponent<SpriteRenderer>()!;
        // The overlay's alpha is read before any press, as the full strength that the glow is
        // measured against.
        var glowAlpha = glow.Color.A;
        if (darkened)
        {
            blocked.darken();
            fixture.Host.RunFor(0.3f);
        }
        // The flash must end at the tint the tile had before the press, which for a darkened tile
        // is the dark one.
        var rest = darkened ? blocked.initialDarkColor : blocked.initialNormalColor;

        // The second round shows that the first flash leaves nothing behind that would stop or
        // weaken another.
        for (var press = 0; press < 2; press++)
        {
            board.handleTileClicked(blocked, false, true);
            fixture.Host.Step();
            Assert.True(blocked.mSpriteRenderer!.Color.R > blocked.mSpriteRenderer.Color.G + 0.2f, "red at the press");
            Assert.True(glow.SceneObject.ActiveSelf);
            // One frame after the press the glow may have lost at most a fifth of its strength.
            Assert.InRange(glow.Color.A, glowAlpha * 0.8f, glowAlpha);

            fixture.Host.RunFor(TileController2D.BlockedFlashSeconds + 0.1f);
            Assert.Equal(rest, blocked.mSpriteRenderer.Color);
            // At rest an undarkened face is white, whereas a darkened face shares the stone's dark
            // colour.
            Assert.Equal(darkened ? rest : Color.White, blocked.faceRenderers[0].Color);
            Assert.False(glow.SceneObject.ActiveSelf);
            Assert.Equal(0, Tween.Count(blocked.SceneObject));
            Assert.Same(blocked, board.GetSelectedTileController());
            // The blocked tile is still selected, yet it must hold its resting tint for 15 s and
            // not pulse as a selected free tile does.
            fixture.Host.RunFor(15f);
            Assert.Equal(rest, blocked.mSpriteRenderer.Color);

            // A free tile takes the selection; the next press on the blocked one flashes as the first did.
            board.handleTileClicked(fixture.TileAt(0, 0, 0), true, true);
        }
    }

    [Fact]
    public void A_tile_whose_children_were_reordered_still_reaches_each_part_by_name()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var tile = (TileController2D)fixture.Board.mAllTileControllersArray[0];
        SpriteRenderer Part(string name) => tile.SceneObject.FindChild(name)!.GetComponent<SpriteRenderer>()!;
        var face = Part("Image").Sprite;
        // Image becomes the first child and Tile the last, so any access by child position would
        // now reach the wrong part.
        Part("Image").SceneObject.Transform.SetAsFirstSibling();
        Part("Tile").SceneObject.Transform.SetAsLastSibling();

        tile.setSpriteSortingIndex(3f);

        var l = tile.mSpriteSortingLayerIndex;
        // The offsets from the tile's base index put the stone lowest at 1, the face's shadow at 5
        // and the face on top at 10.
        Assert.Equal(l + 10, Part("Image").SortingOrder);
        Assert.Equal(l + 1, Part("Tile").SortingOrder);
        Assert.Equal(l + 5, Part("ImageShadow").SortingOrder);
        Assert.Same(face, tile.GetFaceSprite());
    }

    /// <summary>
    /// Fitting takes the smaller of the two ratios, 34 / 1.7 = 20, and filling the larger, 44 / 1.1
    /// = 40, at which the picture is 68 wide and overruns the area.
    /// </summary>
    [Theory]
    [InlineData(false, 20f)]
    [InlineData(true, 40f)]
    public void A_wide_picture_is_fitted_into_or_fills_a_square_face_area(bool upscale, float scale)
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var tile = (TileController2D)fixture.Board.mAllTileControllersArray[0];
        tile.SetImageOffset(0f);

        // The face area is 34 × 44; a picture of 1.7 × 1.1 units: width fits at 20, height fills at 40.
        Assert.Equal(scale, tile.FaceScale(new Vector2(1.7f, 1.1f), upscale), 3);
    }

    /// <summary>
    /// The adjustment is not linear: 0.5 raises both saturation and value, but 1 leaves saturation
    /// alone and lowers value by 0.375. In the negative cases saturation equals s, and value stays
    /// at 0 for -0.5 but falls to -0.5 for -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.25f, 0.125f)]
    [InlineData(1f, 0f, -0.375f)]
    [InlineData(-0.5f, -0.5f, 0f)]
    [InlineData(-1f, -1f, -0.5f)]
    public void The_face_saturation_adjustment_by_bands(float s, float saturation, float value)
    {
        Assert.Equal(new Vector4(0f, saturation, value, 0f), TileController2D.SaturationAdjustment(s));
    }

    [Fact]
    public void Clicks_play_the_free_blocked_and_match_sounds()
    {
        using var fixture = BoardFixture.Build(Layouts.Xml(6, 4, Layouts.Rows("101010", "000000", "100000", "000000")));
        // The content's own effects manager, which has played the deal's sounds on some channels already.
        var sounds = SoundFxManager.mInstance!;
        var board = fixture.Board;
        // The clips get names of their own so that they can be told apart from the deal's sounds.
        board.click1aSound = new AudioClip("free", 0.2f);
        board.badClickSound = new AudioClip("blocked", 0.2f);
        board.click1bSound = new AudioClip("second", 0.2f);

        board.handleTileClicked(fixture.TileAt(0, 0, 0), true, true);
        board.handleTileClicked(fixture.TileAt(0, 0, 2), false, true);

        // The list follows the order of the channels, and the filter drops idle channels and those
        // holding other clips.
        var played = sounds.audioSources.Select(c => c.audioSource!.Clip?.Name).Where(n => n is "free" or "second" or "blocked").ToList();
        Assert.Equal(["free", "second", "blocked"], played);
    }
}
