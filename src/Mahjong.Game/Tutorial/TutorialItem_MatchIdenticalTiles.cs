/*
 * Shows one face in two pictures and keeps it in line with the board: the hinted tile's face on
 * first activation, then the face of a selected tile that can be matched, or the hinted one again
 * if it can't. The board's tile animations are switched along with the face, so panel and board
 * point at the same tiles. A match completes the step, which notifies its listeners and hides the
 * panel without a slide.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tutorial;

/// <summary>The step that shows two equal faces to match; every match completes it.</summary>
public class TutorialItem_MatchIdenticalTiles : TutorialItem
{
    public Image? spriteRenderer1;
    public Image? spriteRenderer2;

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("TutorialItem_MatchIdenticalTiles::HandleButtonClick " + button.Name);
        if (CloseOnButton(button))
        {
            // Reached only when the button really closed the panel; other buttons leave the
            // board's animation alone.
            boardScreenController?.ReanimateHintTiles();
        }
    }

    public override void Activate()
    {
        Log.Debug("TutorialItem_MatchIdenticalTiles::Activate " + Name + " activateCount=" + activateCount);
        // Must be tested before the base call, which raises activateCount. A later activation
        // keeps the face last shown, unless the count has been set back to 0, as a tutorial
        // restart does.
        if (activateCount == 0 && boardScreenController is { } board)
        {
            board.animateMovableTiles();
            if (spriteRenderer1 is not null && spriteRenderer2 is not null)
            {
                ShowFace(board.GetHintedTileSprite());
            }
        }
        base.Activate();
    }

    public override void OnTileSelected()
    {
        base.OnTileSelected();
        // The base call has already told the listeners, so a missing picture or board skips only
        // the face and the animation.
        if (spriteRenderer1 is null || spriteRenderer2 is null || boardScreenController is not { } board)
        {
            return;
        }
        if (board.mSelectedTileController is { } tile && board.canTileBeMatched(tile))
        {
            Log.Debug("TutorialItem_MatchIdenticalTiles::OnTileSelected  - tileController can be matched");
            ShowFace((tile as Mahjong.Game.BoardScreen.TileController2D)?.GetFaceSprite());
            board.AnimateMatchingTiles(tile);
        }
        else
        {
            Log.Debug("TutorialItem_MatchIdenticalTiles::OnTileSelected  - tileController cannot be matched");
            board.ReanimateHintTiles();
            ShowFace(board.GetHintedTileSprite());
        }
    }

    public override void OnTilesMatched()
    {
        base.OnTilesMatched();
        MarkStepAsComplete();
    }

    /// <summary>The face in both pictures, each scaled to the reference width; a missing face leaves them as they are.</summary>
    private void ShowFace(Sprite? face)
    {
        foreach (var picture in (Image?[])[spriteRenderer1, spriteRenderer2])
        {
            if (picture is null || face is null)
            {
                continue;
            }
            TutorialPictures.Show(picture, face);
            ScaleSpriteRenderer(picture.Transform, face);
        }
    }
}

/// <summary>Face pictures of the tutorial's panels: a face is drawn at its own size, which the step then scales.</summary>
internal static class TutorialPictures
{
    public static void Show(Image picture, Sprite face)
    {
        picture.Sprite = face;
        picture.Color = Color.White;
        if (picture.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            var size = face.Bounds.Size;
            // A face 1.28 units wide gets a width of 128. ScaleSpriteRenderer divides by that same
            // figure, so with the default reference values the scale is about 1.57 and the picture
            // shows about 201 wide, as any other face does.
            rect.SizeDelta = new Vector2(size.X * 100f, size.Y * 100f);
        }
    }
}
