using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

public partial class BoardScreenController
{
    public Vector3 mClickWorldPosition;
    public Vector2 mClickScreenPosition;
    public int afterFocusClickCount = 1;
    public float topMouseTileClickPositionToCheck;
    public Camera? targetCamera;
    public Camera? guiCamera;

    public void delegateMouseDown()
    {
        mClickWorldPosition = GetHitPoint();
        mClickScreenPosition = GetScreenHitPoint();
    }

    /// <summary>A press on a button, dialog or backdrop of the interface belongs to it, not to the tile under it.</summary>
    public bool IsPressOnInterface() =>
        Engine is { } engine && UiInputSystem.For(engine).IsPointerOverInterface(GetScreenHitPoint());

    /// <summary>False while a reward prompt is up; the press then belongs to it.</summary>
    public bool IsValidClick() => !IsRewardPromptVisible();

    /// <summary>Picks the tile the press means and hands it to the click step.</summary>
    public void delegateMouseUp()
    {
        afterFocusClickCount++;
        if (IsPickingBlocked())
        {
            return;
        }
        if (IsTutorialHit())
        {
            return;
        }
        if (GetPointerWorldPoint() is not { } p)
        {
            return;
        }
        if (afterFocusClickCount == 1 && TopLimitOfFirstPressAfterFocus() is { } limit)
        {
            topMouseTileClickPositionToCheck = limit;
            if (p.Y > limit)
            {
                return;
            }
        }
        FindTileToPick(p)?.OnMouseUpFromBoard();
    }

    /// <summary>A dialog, the help or the options board is up, or the board is being built: tiles take no picks.</summary>
    public bool IsPickingBlocked() =>
        IsNoMoreMovesPopupVisible() || isHelpDialogVisible || mIsGeneratingBoard || mIsAnimatingBoardEntry || IsAnyDialogVisible() || IsOptionsBoardShown();

    /// <summary>
    /// The tile a press at world point <paramref name="p"/> means: the nearest uncovered unmatched tile, unless
    /// a free tile seen earlier in the scan lies within 0.9 tile widths.
    /// </summary>
    public TileController? FindTileToPick(Vector3 p)
    {
        TileController? nearest = null;
        TileController? free = null;
        var best = 99999f;
        var freeDistance = 999999f;
        for (var i = mUnmatchedTileControllersArray.Count - 1; i >= 0; i--)
        {
            var tile = mUnmatchedTileControllersArray[i];
            if (isCompletelyCoveredAbove(tile))
            {
                continue;
            }
            var position = tile.Transform.Position;
            var dx = MathF.Abs(p.X - position.X);
            var dy = MathF.Abs(p.Y - position.Y);
            if (dx >= 300f || dy >= 300f)
            {
                continue;
            }
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            if (d < best)
            {
                nearest = tile;
                best = d;
                if (canTileBeMoved(tile))
                {
                    free = tile;
                    freeDistance = d;
                }
            }
        }
        if (nearest is null)
        {
            return null;
        }
        var scale = mTilesContainer?.Transform.LocalScale.X ?? 1f;
        return free is not null && freeDistance < mTileWidth * 0.9f * scale ? free : nearest;
    }

    /// <summary>The hit point of the board camera's ray through the pointer, in the board's local coordinates; zero without a hit.</summary>
    public Vector3 GetHitPoint() => RayHitPoint(Transform);

    public Vector2 GetScreenHitPoint() => Mahjong.Engine.Input.MousePosition;

    /// <summary>The hit point of the pointer's ray, in a tile's local coordinates; zero without a hit.</summary>
    public Vector3 RayHitPointOn(TileController tile) => RayHitPoint(tile.Transform);

    private Camera? BoardCamera => Component.IsAlive(targetCamera) ? targetCamera : targetCamera = Camera.FindByName(Camera.MainCameraName) ?? Camera.Main;

    private Vector3 RayHitPoint(Transform space)
    {
        if (BoardCamera is not { } camera)
        {
            return Vector3.Zero;
        }
        var ray = camera.ScreenPointToRay(GetScreenHitPoint());
        return Physics.Raycast(ray, out var hit, 1000f) ? space.InverseTransformPoint(hit.Point) : Vector3.Zero;
    }

    /// <summary>The point one unit along the board camera's ray through the pointer; none without a camera.</summary>
    private Vector3? GetPointerWorldPoint()
    {
        if (BoardCamera is not { } camera)
        {
            return null;
        }
        var ray = camera.ScreenPointToRay(GetScreenHitPoint());
        return ray.Origin + ray.Direction;
    }

    /// <summary>A press on the top bar: the interface camera's ray through the pointer hits the object "Bar".</summary>
    private bool IsPointerOnBar()
    {
        if (!Component.IsAlive(guiCamera))
        {
            return false;
        }
        var ray = guiCamera!.ScreenPointToRay(GetScreenHitPoint());
        return Physics.RaycastAll(ray, 100f).Any(hit => hit.SceneObject.Name == "Bar");
    }
}
