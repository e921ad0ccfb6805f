/*
 * Sizes the grid's cells from the parent's rectangle, on the first frame and again on layout
 * resizes while the component is active, so that the columns and the gaps between them fill the
 * width inside the padding.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>Keeps a UI grid at two columns whose cells share the parent's width.</summary>
public class GridColumns : Component
{
    public GridLayoutGroup? gridLayoutGroup;
    public RectTransform? rect;
    public int numOfColumns = 2;

    public override void OnFirstFrame()
    {
        gridLayoutGroup = GetComponent<GridLayoutGroup>();
        OnLayoutResized();
    }

    public override void OnLayoutResized()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        Log.Debug("GridColumns::OnLayoutResized", this);
        rect = SceneObject.Parent?.GetComponent<RectTransform>();
        // Set again on each pass, so a count assigned from outside does not survive a resize.
        numOfColumns = 2;
        if (gridLayoutGroup is null || rect is null)
        {
            return;
        }
        var width = rect.Width;
        Log.Debug("GridColumns parent width=" + width, this);
        gridLayoutGroup.Constraint = GridConstraint.FixedColumnCount;
        gridLayoutGroup.ConstraintCount = numOfColumns;
        var padding = gridLayoutGroup.Padding;
        // There is one gap fewer than columns: width 400, padding 10 on each side and spacing 20
        // give (400 - 10 - 10 - 20) / 2 = 180.
        var cellWidth = (width - padding.Left - padding.Right - (gridLayoutGroup.Spacing.X * (numOfColumns - 1))) / numOfColumns;
        gridLayoutGroup.CellSize = new System.Numerics.Vector2(cellWidth, gridLayoutGroup.CellSize.Y);
    }
}
