using Mahjong.Engine;
using Mahjong.Game.Board;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The controller of the playing screen. It owns the board (building, dealing, rules, state) and the screen
/// around it; each concern lives in its own partial file.
/// </summary>
/// <remarks>
/// <para>Rule partials live in <c>Game/Board</c> (building, dealing, matching, state, timer, hint and undo), screen
/// partials in <c>Game/BoardScreen</c> (lifecycle and input, fitting and zoom, appearance and tile sets, rewards,
/// music), the tutorial's in <c>Game/Tutorial</c> and the cheats in <c>Game/DebugTools</c>. The hint and shuffle
/// counts live on the <see cref="BoardScreen.HintButton"/> and <see cref="BoardScreen.ShuffleButton"/> components
/// (one <see cref="BoardScreen.CounterButton"/> base: the badge and the reward grants); the top bar
/// <see cref="BoardScreen.GameUI"/> lays itself out (a pure layout) and fades in and out without moving: out while a
/// board is built or a reshuffle deals and enters, and for good when the end sequence follows a win.</para>
/// <para>The two sliding dialogs (end of board, no more moves) are screen-wide roots on the interface canvas with
/// their pivot at the lower left: shown, they sit on the screen's lower-left corner; hidden, they wait below the
/// screen. The board fills both, slides them in and hears their buttons by name ("NextBoardButton",
/// "RestartButton", "QuitButton", "LevelsButton", "RateButton"; "ShuffleOnNoMoreMovesButton",
/// "UndoLastMoveButtonInNoMoreMovesDialog", "RestartButtonOnNoMoreMoves", "WatchVideoOnNoMoreMovesButton"). Put
/// away, the no-more-moves dialog is also deactivated: a generic dialog left active dismisses the visible one on
/// Return.</para>
/// <para>A new player's first board carries the tutorial: message panels drawn by a camera of their own in a far
/// corner of the world, told of presses, matches and hints. A press on the tutorial's band at the foot of the
/// screen is the tutorial's, so the fit keeps the tiles above the band. The hint shows a gold glow on each tile
/// of the pair.</para>
/// <para>A deal ends with the tiles flying in to their places in the tile container's own space, so a zoom easing
/// out or a pan meanwhile cannot shift where they land; the board takes picks and new deals only once every tile has
/// landed (a frame long enough to end the entry's wait lands those still in the air). Zoomed in, the board passes
/// under the top bar, whose background <see cref="BoardScreen.PinchZoom"/> keeps solid until the board is out again.</para>
/// <para>Keys alone play the board through <see cref="BoardScreen.BoardKeyFocus"/>; over the board's dialogs a
/// <see cref="BoardScreen.DialogKeys"/> on the uppermost dialog moves a frame over its buttons and presses the
/// focused one, and the board ignores a key a dialog took. Return and the back key close the zoom and message
/// dialogs as a press does; pad button 1 is the back key, and the keys wait while a reshuffle moves the tiles. Leaving
/// a won board (next board, quit, boards) stops the music and drops its clip; the board draws its track from
/// <c>musicAudioClips</c> at start-up and records its scene as the one left last, so the level selection starts its
/// own track after it.</para>
/// </remarks>
public partial class BoardScreenController : Mahjong.Game.UI.ScreenController
{
    public static ref string BOARD_CREATION_STEP_CLEANING_UP => ref S.BOARD_CREATION_STEP_CLEANING_UP;
    public static ref string BOARD_CREATION_STEP_MAKING_LAYERS => ref S.BOARD_CREATION_STEP_MAKING_LAYERS;
    public static ref string BOARD_CREATION_STEP_ALMOST_DONE => ref S.BOARD_CREATION_STEP_ALMOST_DONE;
    public static ref string BOARD_CREATION_STEP_DONE => ref S.BOARD_CREATION_STEP_DONE;
    public static ref bool ZOOM_ENABLED => ref S.ZOOM_ENABLED;
    public static ref int MAX_NUMBER_OF_LAYERS => ref S.MAX_NUMBER_OF_LAYERS;
    public static ref int DEFAULT_NUMBER_OF_SHUFFLES => ref S.DEFAULT_NUMBER_OF_SHUFFLES;
    public static ref bool isHelpDialogVisible => ref S.isHelpDialogVisible;
    public static ref bool SHOULD_RESCALE_AFTER_MATCH => ref S.SHOULD_RESCALE_AFTER_MATCH;
    public static ref bool CHEAT_MOVE_ACTIVE => ref S.CHEAT_MOVE_ACTIVE;
    public static ref bool CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN => ref S.CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN;
    public static ref bool RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE => ref S.RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static ref bool RANDOM_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE => ref S.RANDOM_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static ref bool AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE => ref S.AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static ref bool AUTO_ITERATE_BOARDS_CHECK => ref S.AUTO_ITERATE_BOARDS_CHECK;
    public static ref bool ANIMATE_TILE_ENTRIES_DURING_AUTO_ITERATE_BOARDS_CHECK => ref S.ANIMATE_TILE_ENTRIES_DURING_AUTO_ITERATE_BOARDS_CHECK;
    public static ref bool SHOW_FPS_COUNTER => ref S.SHOW_FPS_COUNTER;
    public static ref bool SHOW_TEST_INTERSTITIAL_WHEN_CHEAT_MOVE_IS_ACTIVE => ref S.SHOW_TEST_INTERSTITIAL_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static ref bool MAKE_UNSOLVABLE_WHEN_ALMOST_FINISHED_WHEN_CHEAT_MOVE_IS_ACTIVE => ref S.MAKE_UNSOLVABLE_WHEN_ALMOST_FINISHED_WHEN_CHEAT_MOVE_IS_ACTIVE;
    public static ref bool SHOW_REWARD_INTERSTITIAL_BUTTON => ref S.SHOW_REWARD_INTERSTITIAL_BUTTON;
    public static ref bool SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON => ref S.SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON;
    public static ref bool ALLOW_UNTANGLE_WHEN_AT_DEAD_END => ref S.ALLOW_UNTANGLE_WHEN_AT_DEAD_END;
    public static ref bool MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN => ref S.MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN;
    public static ref bool SIMULATE_UNSOLVABLE_SHUFFLE => ref S.SIMULATE_UNSOLVABLE_SHUFFLE;

    public SceneObject? mTilesContainer;
    public TileNames? tileNames;
    public TileSpritesSet? tileSpritesSet;
    public CurrentGameSettings? currentGameSettings;
    public SceneObject? optionsButton;
    public bool mAllowUpscaleTileFace;
    public float mBaseScale = 1f;
    public bool firstCallToFitTiles = true;
    public bool isRotating;

    private static SessionState S => GameSession.Current.BoardScreenController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal new sealed class SessionState
    {
        public List<List<List<TileController?>>>? s_spareSlots;
        public string BOARD_CREATION_STEP_CLEANING_UP = "BOARD_CREATION_STEP_CLEANING_UP";
        public string BOARD_CREATION_STEP_MAKING_LAYERS = "BOARD_CREATION_STEP_MAKING_LAYERS";
        public string BOARD_CREATION_STEP_ALMOST_DONE = "BOARD_CREATION_STEP_ALMOST_DONE";
        public string BOARD_CREATION_STEP_DONE = "BOARD_CREATION_STEP_DONE";
        public bool ZOOM_ENABLED = true;
        public int MAX_NUMBER_OF_LAYERS = 15;
        public int DEFAULT_NUMBER_OF_SHUFFLES = 2;
        public bool isHelpDialogVisible;
        public bool SHOULD_RESCALE_AFTER_MATCH;
        public bool CHEAT_MOVE_ACTIVE;
        public bool CHEAT_MOVE_DONT_PLAY_BUT_JUST_RECORD_A_WIN;
        public bool RANDOM_MOVES_WHEN_CHEAT_MOVE_IS_ACTIVE;
        public bool RANDOM_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE;
        public bool AUTO_SHUFFLE_WHEN_CHEAT_MOVE_IS_ACTIVE;
        public bool AUTO_ITERATE_BOARDS_CHECK;
        public bool ANIMATE_TILE_ENTRIES_DURING_AUTO_ITERATE_BOARDS_CHECK;
        public bool SHOW_FPS_COUNTER;
        public bool SHOW_TEST_INTERSTITIAL_WHEN_CHEAT_MOVE_IS_ACTIVE;
        public bool MAKE_UNSOLVABLE_WHEN_ALMOST_FINISHED_WHEN_CHEAT_MOVE_IS_ACTIVE;
        public bool SHOW_REWARD_INTERSTITIAL_BUTTON;
        public bool SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON;
        public bool ALLOW_UNTANGLE_WHEN_AT_DEAD_END;
        public bool MAKE_BADLY_STACKED_BOARD_WHEN_4_TILES_REMAIN;
        public bool SIMULATE_UNSOLVABLE_SHUFFLE;
    }
}
