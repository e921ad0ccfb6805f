using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Progress;
using Mahjong.Game.Tutorial;

namespace Mahjong.Game.BoardScreen;

// The first-board tutorial as the board sees it: loaded for a new player's first board, told of presses,
// matches and hints, kept out of sight while the board is dealt, shuffled or under the options board.
public partial class BoardScreenController
{
    public MahjongTutorialController? tutorialController;

    /// <summary>Whether a new player's first board gets the tutorial: level 1, fewer than 10 of the first 50 boards won, board 1 won fewer than twice.</summary>
    public static bool ShouldShowTutorial()
    {
        if (LevelManager.levelNo != 1)
        {
            return false;
        }
        if (LevelManager.DEBUG_MODE && !AUTO_ITERATE_BOARDS_CHECK)
        {
            return true;
        }
        var won = 0;
        for (var level = 1; level <= 50; level++)
        {
            if (LevelManager.GetNumberOfWins(level) > 0)
            {
                won++;
            }
        }
        return won < 10 && LevelManager.GetNumberOfWins(1) < 2;
    }

    /// <summary>The scene's tutorial, else a copy of the tutorial resource at the world origin; none without the resource.</summary>
    private void LoadTutorial()
    {
        if (!ShouldShowTutorial())
        {
            return;
        }
        tutorialController ??= SceneObject.FindObjectOfType<MahjongTutorialController>(includeInactive: true);
        if (tutorialController is not null)
        {
            return;
        }
        if (Resources.Load<SceneObject>(MahjongTutorialController.ResourceName) is not { } template)
        {
            Log.Info("BoardScreenController::LoadTutorial no resource " + MahjongTutorialController.ResourceName + "; the board runs without a tutorial");
            return;
        }
        var copy = SceneObject.Instantiate(template);
        copy.Transform.Position = Vector3.Zero;
        tutorialController = copy.GetComponent<MahjongTutorialController>();
    }

    private bool HasTutorial => Component.IsAlive(tutorialController);

    private void DeactivateTutorialSteps()
    {
        if (HasTutorial)
        {
            tutorialController!.Deactivate();
        }
    }

    private void ShowTutorialObject(bool shown)
    {
        if (HasTutorial)
        {
            tutorialController!.SceneObject.SetActive(shown);
        }
    }

    /// <summary>The board has entered: the tutorial shows again from its start.</summary>
    private void RestartTutorial()
    {
        if (HasTutorial)
        {
            tutorialController!.SceneObject.SetActive(true);
            tutorialController.Restart();
        }
    }

    private bool IsTutorialHit() => HasTutorial && tutorialController!.IsHit(targetCamera);

    /// <summary>Tells the tutorial of the selection: a free tile, or none, is a tile selection; a blocked one is not.</summary>
    private void TellTutorialOfSelection(TileController? tile)
    {
        if (!HasTutorial)
        {
            return;
        }
        if (tile is null || canTileBeMoved(tile))
        {
            tutorialController!.OnTileSelected();
        }
        else
        {
            tutorialController!.OnBlockedTileSelected();
        }
    }

    private void TellTutorialOfMatch()
    {
        if (HasTutorial)
        {
            tutorialController!.OnTilesMatched();
        }
    }

    private void TellTutorialOfHint()
    {
        if (HasTutorial)
        {
            tutorialController!.OnHintButtonClicked();
        }
    }

    /// <summary>
    /// How far the board moves up so that its lowest tile clears the tutorial's band: a press on the band is the
    /// tutorial's, so a tile under it could not be taken.
    /// </summary>
    private float LiftClearOfTutorial(float lowestTileY, float screenBottomY, float bandHeight)
    {
        if (bandHeight <= 0f)
        {
            return 0f;
        }
        var scale = mTilesContainer?.Transform.LocalScale.Y ?? 1f;
        var tileBottom = lowestTileY - (mTileHeight * 0.5f * layerScale / MathF.Max(scale, 1e-6f) * scale);
        return MathF.Max(0f, screenBottomY + bandHeight - tileBottom);
    }

    /// <summary>The tutorial's top and bottom bands in the board camera's units: the room the fit leaves free.</summary>
    private (float Top, float Bottom) TutorialHeights(Camera boardCamera)
    {
        if (!HasTutorial || tutorialController!.myCamera is not { } camera || camera.OrthographicSize <= 0f)
        {
            return (0f, 0f);
        }
        var ratio = boardCamera.OrthographicSize / camera.OrthographicSize;
        var scale = tutorialController.Transform.LocalScale.Y;
        return (tutorialController.GetTopHeight() * scale * ratio, tutorialController.GetBottomHeight() * scale * ratio);
    }
}
