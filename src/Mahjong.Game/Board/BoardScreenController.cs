/*
 * Declares the playing screen's shared switches and limits, and the references and view state that
 * each controller holds for itself. The statics belong to the class, so a change reaches every
 * controller and outlasts the one that made it, until ResetStatics restores the starting values.
 * The creation step names are compared with mBoardCreationStep to tell how far building has come.
 */
using Mahjong.Engine;

namespace Mahjong.Game.Board;

/// <summary>
/// The controller of the playing screen. It owns the board (building, dealing, rules, state) and the screen
/// around it; each concern lives in its own partial file.
/// </summary>
public partial class BoardScreenController : Mahjong.Game.UI.ScreenController
{
    public static string BOARD_CREATION_STEP_CLEANING_UP = "BOARD_CREATION_STEP_CLEANING_UP";
    public static string BOARD_CREATION_STEP_MAKING_LAYERS = "BOARD_CREATION_STEP_MAKING_LAYERS";
    public static string BOARD_CREATION_STEP_ALMOST_DONE = "BOARD_CREATION_STEP_ALMOST_DONE";
    /// <summary>
    /// checkBoardState reports a cleared board only while mBoardCreationStep equals this text.
    /// </summary>
    public static string BOARD_CREATION_STEP_DONE = "BOARD_CREATION_STEP_DONE";
    public static bool ZOOM_ENABLED = true;
    public static int MAX_NUMBER_OF_LAYERS = 15;
    /// <summary>
    /// ResetShuffleCounts copies this into numOfRemainingShuffles, so a new value counts from the
    /// next reset and leaves the current board's count alone.
    /// </summary>
    public static int DEFAULT_NUMBER_OF_SHUFFLES = 2;
    public static bool isHelpDialogVisible;
    public static bool SHOULD_RESCALE_AFTER_MATCH;
    public static bool CHEAT_MOVE_ACTIVE;
    public static bool CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN;
    public static bool RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static bool RANDOM_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static bool AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static bool AUTO_ITERATE_BOARDS_CHECK;
    public static bool ANIMATE_TILE_ENTRIES_DURING_AUTO_ITERATE_BOARDS_CHECK;
    public static bool SHOW_FPS_COUNTER;
    public static bool SHOW_TEST_INTERSTITIAL_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static bool MAKE_UNSOLVABLE_WHEN_ALMOST_FINISHED_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static bool SHOW_REWARD_INTERSTITIAL_BUTTON;
    public static bool SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON;
    public static bool ALLOW_UNTANGLE_WHEN_AT_DEAD_END;
    public static bool MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN;
    public static bool SIMULATE_UNSOLVABLE_SHUFFLE;

    /// <summary>The class's statics back to their declared values.</summary>
    internal static new void ResetStatics()
    {
        // The values repeat the initialisers above and must change together with them; a new
        // static needs a line here too, or its last value survives the reset. This method hides
        // the base class's method of the same name and does not call it.
        BOARD_CREATION_STEP_CLEANING_UP = "BOARD_CREATION_STEP_CLEANING_UP";
        BOARD_CREATION_STEP_MAKING_LAYERS = "BOARD_CREATION_STEP_MAKING_LAYERS";
        BOARD_CREATION_STEP_ALMOST_DONE = "BOARD_CREATION_STEP_ALMOST_DONE";
        BOARD_CREATION_STEP_DONE = "BOARD_CREATION_STEP_DONE";
        // Dropping the reference keeps what it held from being carried past the reset.
        s_spareSlots = null;
        ZOOM_ENABLED = true;
        MAX_NUMBER_OF_LAYERS = 15;
        DEFAULT_NUMBER_OF_SHUFFLES = 2;
        isHelpDialogVisible = false;
        SHOULD_RESCALE_AFTER_MATCH = false;
        CHEAT_MOVE_ACTIVE = false;
        CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN = false;
        RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE = false;
        RANDOM_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE = false;
        AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE = false;
        AUTO_ITERATE_BOARDS_CHECK = false;
        ANIMATE_TILE_ENTRIES_DURING_AUTO_ITERATE_BOARDS_CHECK = false;
        SHOW_FPS_COUNTER = false;
        SHOW_TEST_INTERSTITIAL_WHEN_CHEAT_MOVE_IS_ACTIVE = false;
        MAKE_UNSOLVABLE_WHEN_ALMOST_FINISHED_WHEN_CHEAT_MOVE_IS_ACTIVE = false;
        SHOW_REWARD_INTERSTITIAL_BUTTON = false;
        SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON = false;
        ALLOW_UNTANGLE_WHEN_AT_DEAD_END = false;
        MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN = false;
        SIMULATE_UNSOLVABLE_SHUFFLE = false;
    }

    /// <summary>
    /// The references here start as null, so code that may run before they are set must allow for
    /// that.
    /// </summary>
    public SceneObject? mTilesContainer;
    public TileNames? tileNames;
    public TileSpritesSet? tileSpritesSet;
    public CurrentGameSettings? currentGameSettings;
    public SceneObject? optionsButton;
    public bool mAllowUpscaleTileFace;
    public float mBaseScale = 1f;
    public bool firstCallToFitTiles = true;
    /// <summary>
    /// Of the instance fields declared here, only this one is put back by ResetPerBoardFlags; the
    /// others keep their values through that call.
    /// </summary>
    public bool isRotating;
}
