/*
 * Fills a panel with the faces of the blocked tile and its left and right neighbours, and shows
 * one of three side pictures according to the row of a neighbour. The board must already hold the
 * pressed tile as its selection when the blocked-tile event arrives, because the faces and rows
 * are read from there. The tutorial controller raises that event before it activates the step, so
 * the panel appears with its pictures in place.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tutorial;

/// <summary>The step that explains a blocked tile, with the pressed tile between its neighbours.</summary>
public class TutorialItem_BlockedTileSelected : TutorialItem
{
    public Image?[] centerTileSpriteRenderers = new Image?[3];
    public Image?[] leftTileSpriteRenderers = new Image?[3];
    public Image?[] rightTileSpriteRenderers = new Image?[3];
    public SceneObject? upperSidesBlocked;
    public SceneObject? centerSidesBlocked;
    public SceneObject? lowerSidesBlocked;

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("TutorialItem_BlockedTileSelected::HandleButtonClick " + button.Name);
        CloseOnButton(button);
    }

    public override void OnCreated() => base.OnCreated();

    public override void OnTileSelected()
    {
        Log.Debug("TutorialItem_BlockedTileSelected::OnTileSelected " + Name);
        base.OnTileSelected();
    }

    public override void OnBlockedTileSelected()
    {
        Log.Debug("TutorialItem_BlockedTileSelected::OnBlockedTileSelected " + Name);
        if (boardScreenController is { } board && board.mSelectedTileController is { } tile)
        {
            var left = First(board.getTilesLeftOf(tile));
            var right = First(board.getTilesRightOf(tile));
            var centreFace = FaceOf(tile);
            Fill(centerTileSpriteRenderers, centreFace);
            // A side without a neighbour borrows the pressed tile's own face, so its pictures
            // don't keep a face from an earlier press.
            Fill(leftTileSpriteRenderers, left is null ? centreFace : FaceOf(left));
            Fill(rightTileSpriteRenderers, right is null ? centreFace : FaceOf(right));
            // All three are hidden first, since an earlier press may have left a different one
            // showing.
            centerSidesBlocked?.SetActive(false);
            upperSidesBlocked?.SetActive(false);
            lowerSidesBlocked?.SetActive(false);
            // Without a left neighbour the side picture follows the right one, else the tile's own row.
            var row = (left ?? right)?.mAnchorRow ?? tile.mAnchorRow;
            // For a pressed tile in row 4, a neighbour in row 3 shows the upper picture, one in
            // row 5 the lower, and one in row 4 the centre.
            var shown = row < tile.mAnchorRow ? upperSidesBlocked : row > tile.mAnchorRow ? lowerSidesBlocked : centerSidesBlocked;
            shown?.SetActive(true);
        }
        // Listeners are told last, after the pictures are set, and also when there was no board or
        // selected tile to read.
        base.OnBlockedTileSelected();
    }

    public override void Activate()
    {
        Log.Debug("TutorialItem_BlockedTileSelected::Activate " + Name);
        base.Activate();
    }

    private static TileController? First(List<TileController>? tiles) => tiles is { Count: > 0 } ? tiles[0] : null;

    private static Sprite? FaceOf(TileController tile) => (tile as TileController2D)?.GetFaceSprite();

    private void Fill(Image?[] pictures, Sprite? face)
    {
        for (var i = 0; i < pictures.Length && i < 3; i++)
        {
            // A null face, as for a tile that is not a TileController2D, leaves the picture as it
            // was.
            if (pictures[i] is { } picture && face is not null)
            {
                TutorialPictures.Show(picture, face);
                ScaleSpriteRenderer(picture.Transform, face);
            }
        }
    }
}
