using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

// Where the top bar ends for the presses on the board, and what keyboard, remote and pad play may do.
public partial class BoardScreenController
{
    /// <summary>
    /// The board-camera y above which the first press after a focus loss is ignored: just below the options button.
    /// The button is drawn by another camera, so its edge is carried over through the screen.
    /// </summary>
    private float? TopLimitOfFirstPressAfterFocus()
    {
        if (ButtonScreenRect() is not { } rect || BoardCamera is not { } camera)
        {
            return null;
        }
        var edge = rect.Center.Y - (rect.Height * 0.9f * 0.5f);
        return camera.ScreenToWorldPoint(new Vector3(rect.Center.X, edge, 0f)).Y;
    }

    /// <summary>The camera that shows the tiles; none before the scene has one.</summary>
    public Camera? BoardKeysCamera => BoardCamera;

    /// <summary>The unmatched tiles, for the key focus to choose among.</summary>
    public IReadOnlyList<TileController> UnmatchedTiles => mUnmatchedTileControllersArray;

    /// <summary>Keys may play the board: it is built and not over, and no dialog, prompt, help or options board holds the keys.</summary>
    public bool TakesBoardKeys() =>
        !isUnloading && !IsBuildingBoard() && !mIsGameOver && !IsPickingBlocked() && IsValidClick() && !GenericDialogController.isDialogVisible;

    /// <summary>A tile the key focus may rest on: unmatched, shown and not hidden under the layer above.</summary>
    public bool IsFocusableTile(TileController? tile) =>
        Component.IsAlive(tile) && !tile!.isMatched() && tile.SceneObject.ActiveInHierarchy && !isCompletelyCoveredAbove(tile);

    /// <summary>Picks the tile as a press on it would, under the same gates.</summary>
    public void PickByKey(TileController tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (TakesBoardKeys() && IsFocusableTile(tile))
        {
            tile.OnMouseUpFromBoard();
        }
    }

    /// <summary>
    /// Presses the end-of-board dialog's continue button, once it shows, as a key press on it; the dialog's own key
    /// navigator, when it has one, does that instead. False when nothing was pressed.
    /// </summary>
    public bool ContinueByKey()
    {
        if (endLevelDialogController is not { } dialog || !dialog.IsVisible() || dialog.GetComponent<ButtonController>() is not null
            || dialog.mContinueButton is not { ActiveInHierarchy: true } next)
        {
            return false;
        }
        if (next.GetComponent<Mahjong.Engine.UI.Button>() is { } widget && widget.IsInteractable())
        {
            widget.Press();
            return true;
        }
        if (next.GetComponent<GenericButton>() is { } button)
        {
            button.HandleKeyDownFromNonTouch();
            return true;
        }
        return false;
    }

    /// <summary>Closes the zoom or message dialog the way a press on it does; false when neither is up.</summary>
    public bool CloseMessageByKey()
    {
        if (zoomPopupDialog is { IsShown: true } zoom)
        {
            zoom.Hide();
            return true;
        }
        if (messagePopup is { IsShown: true } message)
        {
            message.Hide();
            return true;
        }
        return false;
    }
}
