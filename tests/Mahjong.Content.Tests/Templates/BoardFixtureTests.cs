/*
 * Builds a board from the square layout in a fixture of its own for each test, then checks that it
 * can be played and that a tile draws the right body and face pictures.
 */
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Templates;

public class BoardFixtureTests
{
    [Fact]
    public void Square_layout_builds_and_becomes_playable()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        Assert.True(fixture.IsPlayable);
        Assert.Equal(4, fixture.Board.mAllTileControllersArray.Count);
        // Nothing has been matched yet, so all four tiles are still unmatched, and they form two
        // pairs.
        Assert.Equal(4, fixture.Board.mUnmatchedTileControllersArray.Count);
        Assert.Equal(2, fixture.Board.mPairsArray.Count);
    }

    [Fact]
    public void Tiles_show_their_body_and_their_face_picture_fitted_into_the_face_area()
    {
        using var fixture = BoardFixture.Build(Layouts.Square);
        var registry = ResourceRegistry.For(fixture.Host.Engine);
        var tile = (TileController2D)fixture.Board.mAllTileControllersArray[0];

        var set = fixture.Board.tileSpritesSet!;
        var face = tile.GetFaceSprite()!;
        Assert.Same(set.sprites[tile.mFaceValueFrameNumber], face);
        Assert.NotNull(registry.GetTexture(face.TextureId));
        Assert.Same(set.FirstTileSprite, tile.mSpriteRenderer!.Sprite);
        Assert.NotNull(registry.GetTexture(tile.mSpriteRenderer.Sprite!.TextureId));
        var image = tile.faceRenderers[0];
        var scale = image.Transform.LocalScale.X;
        var padding = tile.mImageOffset;
        // The smaller ratio wins, so the picture fits both ways: with an area of 60 by 80, padding
        // 10 and a 90 by 90 picture, the ratios are 0.6 and 0.8 and the scale is 0.6.
        Assert.Equal(MathF.Min(TileTemplate2D.FaceSize.X / (padding + face.Size.X), TileTemplate2D.FaceSize.Y / (padding + face.Size.Y)), scale, 3);
        Assert.Equal(TileController2D.SORTING_LAYER, image.SortingLayerName);
        // The face is sorted 10 above the tile's index and the body 1 above, which keeps the face
        // in front of its own body.
        Assert.Equal(tile.mSpriteSortingLayerIndex + 10, image.SortingOrder);
        Assert.Equal(tile.mSpriteSortingLayerIndex + 1, tile.mSpriteRenderer.SortingOrder);
    }
}
