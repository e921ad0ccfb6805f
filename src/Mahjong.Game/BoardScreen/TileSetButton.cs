using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>A tile set to choose: it shows itself selected, lets its handler record the choice, and tells a running board.</summary>
public class TileSetButton : SelectableButton
{
    /// <summary>A tile-set button's name is this prefix and the set's short name, which the board looks the set up by.</summary>
    public const string NAME_PREFIX = "TileSetButton";

    /// <summary>What the board is asked by name once a set is chosen on it.</summary>
    public const string BOARD_OPERATION = "OnTileSetSelected";

    public TileSpritesSet? tileSpritesSet;

    public override void onCompleteZoomOut()
    {
        base.onCompleteZoomOut();
        Log.Debug("TileSetButton::onCompleteZoomOut()");
    }

    /// <summary>
    /// On a board with an options board, every selection clears and the please-wait cover goes up first; the
    /// options board then ignores the click, and the board itself takes the set when asked by name.
    /// </summary>
    public override void DoneZoomOut()
    {
        if (SceneObject.FindObjectOfType<OptionsBoardController>() is { } options)
        {
            options.DeselectAllTileSets();
            options.ShowPleaseWaitDialog();
        }
        ShowSelectedState();
        mButtonHandler?.HandleButtonClick(this);
        Invoke(nameof(ApplyToBoard), 0.05f);
    }

    public void ApplyToBoard()
    {
        var board = SceneObject.FindObjectOfType<BoardScreenController>();
        board?.SceneObject.SendMessage(BOARD_OPERATION, ShortNameOf(Name));
    }

    /// <summary>The button's name less the prefix's length; a name shorter than the prefix is kept whole.</summary>
    public static string ShortNameOf(string buttonName) =>
        buttonName.Length < NAME_PREFIX.Length ? buttonName : buttonName[NAME_PREFIX.Length..];
}
