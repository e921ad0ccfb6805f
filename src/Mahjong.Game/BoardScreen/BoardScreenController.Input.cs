using System.Numerics;

namespace Mahjong.Game.Board;

// Where the top bar ends for the presses on the board.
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
}
