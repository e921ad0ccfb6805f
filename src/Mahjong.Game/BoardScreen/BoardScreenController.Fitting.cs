using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

// Placing the tiles inside their container, and scaling and centring the container to fit the free screen.
public partial class BoardScreenController
{
    /// <summary>The least scale a fit ends at, so that an empty or negative free area never shrinks the board to nothing.</summary>
    public const float MinLayerScale = 0.0005f;

    public float layerScale = 1f;
    public float maxLayerScale;
    public float originalTileScaling = 1f;
    public Vector3 mPreviousLayerScale = Vector3.One;
    public bool isRotated;
    public Vector3 tilesContainerEulerAngles;

    /// <summary>
    /// The bounding box of the tile centres, taken from each tile at its own anchor cell, in the container's own
    /// space, so that where the last fit put the container does not move the box.
    /// </summary>
    public void RescaleAfterMatch()
    {
        if (mTilesContainer is null)
        {
            return;
        }
        var container = mTilesContainer.Transform;
        container.LocalEulerAngles = Vector3.Zero;
        mPreviousLayerScale = container.LocalScale;
        container.LocalScale = Vector3.One;
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        for (var l = 0; l < mSlots.Count; l++)
        {
            for (var r = 0; r < mSlots[l].Count; r++)
            {
                var row = mSlots[l][r];
                for (var c = 0; c < row.Count; c++)
                {
                    if (row[c] is { } tile && tile.mAnchorRow == r && tile.mAnchorColumn == c && tile.mLayerIndex == l)
                    {
                        var p = container.InverseTransformPoint(tile.Transform.Position);
                        left = MathF.Min(left, p.X);
                        right = MathF.Max(right, p.X);
                        top = MathF.Max(top, p.Y);
                        bottom = MathF.Min(bottom, p.Y);
                    }
                }
            }
        }
        if (left <= right)
        {
            mTileLeftMostX = left;
            mTileRightMostX = right;
            mTileTopMostY = top;
            mTileBottomMostY = bottom;
        }
        container.LocalScale = mPreviousLayerScale;
    }

    /// <summary>
    /// Places every unmatched tile from its anchor and layer, upper layers shifted up and left, then centres the
    /// board on the container's origin.
    /// </summary>
    public void Relayout()
    {
        if (mTempTile is null || mTilesContainer is null)
        {
            return;
        }
        addUnmatchedTilesToShuffleArray();
        var container = mTilesContainer.Transform;
        var scale = container.LocalScale;
        container.LocalScale = Vector3.One;
        var x0 = 200f * mTileWidth;
        var y0 = 100f * mTileHeight;
        spriteSortingLayerIndex = 0;
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        var layers = mToBeShuffledTileControllesArray.Count == 0 ? 0 : mToBeShuffledTileControllesArray.Max(t => t.mLayerIndex) + 1;
        for (var layer = 0; layer < layers; layer++)
        {
            var z = MathF.Round(-5f - ((mTempTile.getDepth() + 0.5f) * (layer + 1)));
            var onLayer = mToBeShuffledTileControllesArray.Where(t => t.mLayerIndex == layer).ToList();
            foreach (var tile in onLayer)
            {
                var x = x0 + (tile.mAnchorColumn * ((mTileWidth * 0.5f) + 0.1f));
                var y = y0 - (tile.mAnchorRow * mTileHeight * 0.5f);
                SetBoardPosition(tile, new Vector3(x, y, z));
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
                top = MathF.Max(top, y);
                bottom = MathF.Min(bottom, y);
            }
            if (!mTempTile.is3D)
            {
                onLayer.Sort(new TileComparer());
                foreach (var tile in onLayer)
                {
                    tile.setSpriteSortingIndex(spriteSortingLayerIndex);
                    spriteSortingLayerIndex += spriteSortingLayerIndexInterval;
                }
                y0 += mTempTile.getOffsetHeight();
                x0 -= mTempTile.getOffsetWidth();
            }
        }
        if (left <= right)
        {
            var halfWidth = (right - left) * 0.5f;
            var halfHeight = (top - bottom) * 0.5f;
            var shift = new Vector2(-(left + halfWidth), -(top - halfHeight));
            foreach (var tile in mAllTileControllersArray)
            {
                var p = container.InverseTransformPoint(tile.Transform.Position);
                SetBoardPosition(tile, new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z));
            }
            mTileLeftMostX = -halfWidth;
            mTileRightMostX = halfWidth;
            mTileTopMostY = halfHeight;
            mTileBottomMostY = -halfHeight;
        }
        container.LocalScale = scale;
    }

    private void SetBoardPosition(TileController tile, Vector3 inContainer)
    {
        var world = mTilesContainer!.Transform.TransformPoint(inContainer);
        tile.setPosition(world.X, world.Y, world.Z);
    }

    /// <summary>Scales and centres the tile container so the board fits the safe area below the top bar.</summary>
    public void FitTilesIntoStage(bool shouldUseTween)
    {
        if (isUnloading)
        {
            return;
        }
        if (firstCallToFitTiles || SHOULD_RESCALE_AFTER_MATCH)
        {
            RescaleAfterMatch();
        }
        layerScale = firstCallToFitTiles ? 2f : maxLayerScale;
        var camera = Camera.FindByName(Camera.MainCameraName);
        if (camera is null || mTilesContainer is null)
        {
            return;
        }
        if (SceneObject.Find("BackgroundPlane") is null)
        {
            Log.Error("Object named BackgroundPlane not found");
            return;
        }
        if (mTempTile is null)
        {
            LogDebug("FitTilesIntoStage bailing out because mTempTile is NULL", false);
            return;
        }
        var screen = Engine!.Screen;
        var safe = screen.SafeArea;
        var depth = 0f;
        Vector3 World(float sx, float sy) => camera.ScreenToWorldPoint(new Vector3(sx, sy, depth));
        var topY = World(0f, safe.Height).Y;
        var leftX = World(safe.XMin, safe.Height).X;
        var rightX = World(safe.XMax, safe.YMax).X;
        var upperY = World(safe.Width, safe.YMax).Y;
        var lowerY = World(safe.Width, safe.YMin).Y;

        var is3D = mTempTile.is3D;
        var boardWidth = mTileRightMostX - mTileLeftMostX + (mTileWidth * (is3D ? 1f : 1.32f));
        var boardHeight = is3D
            ? MathF.Abs(mTileBottomMostY - (1.15f * mTileHeight) - (mTileTopMostY + mTileHeight))
            : mTileTopMostY - mTileBottomMostY + (mTileHeight * (safe.YMin == 0f ? 1.5f : 2.22f));
        var v = MathF.Abs(upperY - lowerY) * 0.95f;
        var h = MathF.Min(MathF.Abs(rightX - leftX) * 0.992f, 0.85f * v);

        var w = 0f;
        if (TopBarButtonHeight(camera) is { } b)
        {
            w = 1.25f * b;
            v -= w;
        }
        var tutorial = TutorialHeights(camera);
        v -= tutorial.Top + tutorial.Bottom;

        mTilesContainer.Transform.LocalScale = Vector3.One;
        var s = layerScale;
        while (s > MinLayerScale && ((boardHeight * s) > v || (boardWidth * s) > h))
        {
            s -= 0.0005f;
        }
        layerScale = MathF.Max(s, MinLayerScale);
        if (firstCallToFitTiles)
        {
            originalTileScaling = layerScale;
            firstCallToFitTiles = false;
            var m = 1.5f * layerScale;
            if (mNumberOfColumns >= 12)
            {
                m = MathF.Min(1.5f * layerScale * (((mNumberOfColumns - 10) / 10f) + 1f), 0.035f);
            }
            maxLayerScale = MathF.Min(m, 0.055f);
            layerScale = MathF.Min(layerScale, maxLayerScale);
        }

        var homeY = (w / -2.5f) + (w / -5f);
        var pinch = mTilesContainer.GetComponent<PinchZoom>();
        var position = mTilesContainer.Transform.Position;
        if (pinch is not null)
        {
            pinch.originalPos = new Vector3(position.X, homeY, position.Z);
        }
        var centreX = (mTileLeftMostX + mTileRightMostX) * 0.5f;
        var centreY = (mTileTopMostY + mTileBottomMostY) * 0.5f;
        var target = new Vector3(-centreX * layerScale, homeY + ((tutorial.Bottom - tutorial.Top) * 0.5f) - (centreY * layerScale), position.Z);
        var lift = LiftClearOfTutorial(target.Y + ((mTileBottomMostY - centreY) * layerScale), lowerY, tutorial.Bottom);
        target.Y += lift;
        if (pinch is not null)
        {
            // Unzooming returns the board to its home: with a tutorial, the home is shifted clear of it too.
            pinch.originalPos.Y += ((tutorial.Bottom - tutorial.Top) * 0.5f) + lift;
        }
        var scaled = new Vector3(layerScale, layerScale, layerScale);
        if (shouldUseTween)
        {
            mTilesContainer.Transform.LocalScale = mPreviousLayerScale;
            Tween.ScaleTo(mTilesContainer, scaled, 0.75f).SetEase(Ease.Linear);
            if (layerScale != mPreviousLayerScale.X || Vector3.Distance(position, target) >= mTileWidth / 10f * layerScale)
            {
                Tween.MoveTo(mTilesContainer, target, 0.75f);
            }
        }
        else
        {
            mTilesContainer.Transform.Position = target;
            mTilesContainer.Transform.LocalScale = scaled;
        }
        if (is3D)
        {
            mTilesContainer.Transform.LocalEulerAngles = tilesContainerEulerAngles;
        }
        mPreviousLayerScale = scaled;
    }

    /// <summary>Refits at once unless the board is being built, and records the screen size it fitted.</summary>
    public override void AdjustPositions()
    {
        if (isUnloading)
        {
            return;
        }
        if (!mIsGeneratingBoard)
        {
            FitTilesIntoStage(false);
        }
        PlaceDebugTestButtons();
        lastScreenWidth = Engine?.Screen.Width ?? 0;
        lastScreenHeight = Engine?.Screen.Height ?? 0;
    }

    /// <summary>
    /// Refreshes every unmatched tile, then switches off those that cannot be seen at all: covered above and hemmed
    /// in on their layer on the left, right and below.
    /// </summary>
    public void updateVisibility()
    {
        for (var i = mUnmatchedTileControllersArray.Count - 1; i >= 0; i--)
        {
            // A tile its neighbours hide is switched off before its faces are set: showing it and hiding it
            // again would wake every part of it and put it back to sleep.
            var tile = mUnmatchedTileControllersArray[i];
            tile.setVisible(!IsHiddenCompletely(tile));
            tile.updateVisibility();
        }
    }

    /// <summary>Whether <paramref name="tile"/> cannot be seen: the cells around it on its layer and the one above are all taken.</summary>
    public bool IsHiddenCompletely(TileController tile) => Slots.IsHidden(tile, MAX_NUMBER_OF_LAYERS);

    /// <summary>The top-bar options button's height in board world units, seen through the camera that draws it; none without the button.</summary>
    private float? TopBarButtonHeight(Camera boardCamera)
    {
        if (ButtonScreenRect() is not { } rect || Engine is not { } engine || engine.Screen.Height <= 0)
        {
            return null;
        }
        var bottom = boardCamera.ScreenToWorldPoint(new Vector3(0f, rect.YMin, 0f)).Y;
        var top = boardCamera.ScreenToWorldPoint(new Vector3(0f, rect.YMax, 0f)).Y;
        return MathF.Abs(top - bottom);
    }

    /// <summary>The options button's rectangle on the screen, in pixels from the bottom-left corner.</summary>
    private Rect? ButtonScreenRect()
    {
        if (optionsButton is null || optionsButton.IsDestroyed)
        {
            return null;
        }
        if (optionsButton.GetComponent<RectTransform>() is { } ui && ui.Canvas is { } canvas)
        {
            Canvas.ForceUpdateCanvases();
            // On the stack, as a span: an array made into one is compiled at run time on the first board.
            Span<Vector3> corners = stackalloc Vector3[4];
            ui.GetWorldCorners(corners);
            if (canvas.RootCanvas.RenderMode != RenderMode.ScreenSpaceOverlay && canvas.RootCanvas.WorldCamera is { } uiCamera)
            {
                for (var i = 0; i < 4; i++)
                {
                    corners[i] = uiCamera.WorldToScreenPoint(corners[i]);
                }
            }
            var min = Vector2.Min(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
            var max = Vector2.Max(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
            return Rect.FromMinMax(min, max);
        }
        if (optionsButton.GetComponent<BoxCollider>() is { } box && Component.IsAlive(guiCamera))
        {
            var bounds = box.Bounds;
            var low = guiCamera!.WorldToScreenPoint(bounds.Min);
            var high = guiCamera.WorldToScreenPoint(bounds.Max);
            return Rect.FromMinMax(new Vector2(MathF.Min(low.X, high.X), MathF.Min(low.Y, high.Y)), new Vector2(MathF.Max(low.X, high.X), MathF.Max(low.Y, high.Y)));
        }
        return null;
    }
}
