/*
 * Keeps the player's look choices, the board in play, the restart snapshot and the game-wide
 * switches. The switches and the registered component sit in a per-session state object behind
 * static ref properties; choices, board and snapshot are fields of the component itself. The first
 * component created registers itself and reads the choices, then reads them again on its first
 * frame or later if progress lives in the save store. A snapshot is either built new by
 * TakeBoardSnapshot or handed to SetBoardSnapshot, possibly in lists borrowed through
 * TakeSnapshotStorage and filled row by row with CaptureRow.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Board;

/// <summary>
/// The long-lived settings object: the board to play (a private copy), the tile template and tile set, the
/// restart snapshot and the game-wide switches, many of which the remote configuration overwrites.
/// </summary>
public class CurrentGameSettings : Component
{
    public TileHighlighter? tileHighlighterPrefab;
    public TileController? tileControllerPrefab;
    /// <summary>
    /// The copy made by SetBoardData, owned by this component and destroyed by the next
    /// SetBoardData. Read it through GetBoardData, which also covers a copy that is missing or
    /// already destroyed.
    /// </summary>
    public BoardData? boardData;
    public BoardData? testBoardData;
    public TileSpritesSet? tileSpritesSet;
    public Sprite? tileBgrOverlay;
    public Texture2D? backgroundTexture;
    public int backgroundTilingRepeat = 15;
    /// <summary>
    /// This name and the two below stay empty until Load fills them. Changing one affects only
    /// memory until Save writes it out.
    /// </summary>
    public string tileControllerPrefabButtonName = "";
    public string backgroundTextureButtonName = "";
    public string tileSpriteSetButtonName = "";
    public ParticleSystem? winParticleSystem;
    /// <summary>
    /// Indexed by layer, row and cell, with null for a cell without a tile. Later snapshots empty
    /// or overwrite these lists in place, so code that keeps a reference sees its contents change.
    /// </summary>
    public List<List<List<TileControllerState?>>>? mSlots;
    public bool isNewVersionAvailable;
    public string installed_version = "";
    public string latest_store_version = "";
    public bool allowAppOpenAds;
    public float appOpenAdsPercentOfUsers = 1f;
    public float appOpenAdsPercentOfChanceOfShowing;
    public bool allowRewardedInterstitialAds;
    public float rewardedInterstitialAdsPercentOfUsers = 1f;
    public float rewardedInterstitialAdsPercentOfChanceOfShowing;

    /// <summary>
    /// Each of these properties returns a reference into the current session's state, so assigning
    /// to one writes that session's value. The session is looked up at each access; a ref local
    /// kept across a session change would still point at the old session's state.
    /// </summary>
    public static ref CurrentGameSettings? instance => ref S.instance;
    public static ref bool randomizeOnRestart => ref S.randomizeOnRestart;
    public static ref bool bannerInGame => ref S.bannerInGame;
    public static ref int numOfHints => ref S.numOfHints;
    public static ref bool allowInterstitialForShuffles => ref S.allowInterstitialForShuffles;
    public static ref bool allowInterstitialForNoMoreMoves => ref S.allowInterstitialForNoMoreMoves;
    public static ref bool showRateButtonOnLevelSelectScreen => ref S.showRateButtonOnLevelSelectScreen;
    public static ref bool avoidSameStackedTiles => ref S.avoidSameStackedTiles;
    public static ref string permanentTileSpriteSetName => ref S.permanentTileSpriteSetName;
    public static ref bool isRestartingBoard => ref S.isRestartingBoard;
    public static ref bool ENABLE_PERMANENT_TILE_SET_TOGGLE => ref S.ENABLE_PERMANENT_TILE_SET_TOGGLE;
    public static ref int numOfRemainingHintsWhenRewardedInterstitialShouldShow => ref S.numOfRemainingHintsWhenRewardedInterstitialShouldShow;
    public static ref int numOfRemainingShufflesWhenRewardedInterstitialShouldShow => ref S.numOfRemainingShufflesWhenRewardedInterstitialShouldShow;
    public static ref bool allowRewardedVideoAds => ref S.allowRewardedVideoAds;
    public static ref bool hasNews => ref S.hasNews;
    public static ref string newsURL => ref S.newsURL;
    public static ref string newsButtonText => ref S.newsButtonText;
    public static ref bool loadInterstitialOnWin => ref S.loadInterstitialOnWin;
    public static ref bool onlyLoadAppOpenAdInSetupAdFunction => ref S.onlyLoadAppOpenAdInSetupAdFunction;
    public static ref bool onlyLoadRewardedInterstitialAdInSetupAdFunction => ref S.onlyLoadRewardedInterstitialAdInSetupAdFunction;
    public static ref bool onlyLoadRewardedVideoAdInSetupAdFunction => ref S.onlyLoadRewardedVideoAdInSetupAdFunction;
    public static ref int secondsBetweenAppOpenAds => ref S.secondsBetweenAppOpenAds;
    public static ref int appOpenLoadInterval => ref S.appOpenLoadInterval;
    public static ref bool promptToBackup => ref S.promptToBackup;
    public static ref int promptToBackupWhen => ref S.promptToBackupWhen;
    public static ref int promptToUpdateToSaveManagerWhen => ref S.promptToUpdateToSaveManagerWhen;
    public static ref bool shouldPromptToBackupAfterError => ref S.shouldPromptToBackupAfterError;
    public static ref bool showHeaderButtonsOnHelp => ref S.showHeaderButtonsOnHelp;
    public static ref bool showHeaderLanguageButtonOnHelp => ref S.showHeaderLanguageButtonOnHelp;
    public static ref bool showTechSupportButton => ref S.showTechSupportButton;
    public static ref bool showMailingListButton => ref S.showMailingListButton;
    public static ref int NUM_OF_REWARD_SHUFFLES_AND_HINTS => ref S.NUM_OF_REWARD_SHUFFLES_AND_HINTS;
    public static ref int NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD => ref S.NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD;
    public static ref bool USE_UNLIMITED_AS_REWARD => ref S.USE_UNLIMITED_AS_REWARD;
    public static ref string noMoreMovesUnlimitedRewardMessage => ref S.noMoreMovesUnlimitedRewardMessage;
    public static ref string unlimitedRewardMessage => ref S.unlimitedRewardMessage;
    public static ref bool AUDIO_PATCH_ON => ref S.AUDIO_PATCH_ON;

    /// <summary>
    /// Joined at run time because the line break depends on the platform; a new SessionState reads
    /// the text once as the starting value of its message.
    /// </summary>
    private static string NoMoreMovesUnlimitedRewardText =>
        string.Join(Environment.NewLine, "View an ad to receive", "unlimited hints & shuffles", "for this round");

    private static string UnlimitedRewardText => string.Join(Environment.NewLine,
        "View an adverstisement", "to receive 1 game-round", "with unlimited", "hints & shuffles", "(usable in current round)?");

    /// <summary>
    /// The keys under which the choices are stored. Load and Save must use the same ones, and
    /// changing a key's text leaves the stored choice unread, so Load would fall back to its
    /// default.
    /// </summary>
    public const string KEY_TILE_CONTROLLER_PREFAB_BUTTON_NAME = "tileControllerPrefabButtonName";
    public const string KEY_BACKGROUND_TEXTURE_BUTTON_NAME = "backgroundTextureButtonName";
    public const string KEY_TILE_SPRITE_SET_BUTTON_NAME = "tileSpriteSetButtonName";

    public override void OnCreated()
    {
        // The ref argument lets KeepFirst register this component in the session's state. A later
        // duplicate gets false and leaves before Load, so it reads no choices.
        if (!Singleton.KeepFirst(this, ref instance))
        {
            Log.Debug("Destroying CurrentGameSettings");
            return;
        }
        Load();
    }

    // When progress lives in the save store, the store may not have read its files yet: the choices read
    // before that are defaults, so they are read again once it has loaded.
    public override void OnFirstFrame()
    {
        // A duplicate that lost in OnCreated must not subscribe to the store. Without the save
        // store in use, the values read in OnCreated already stand and nothing is left to do.
        if (!ReferenceEquals(instance, this) || !LevelManager.HasSwitchedToSaveManager() || SaveManager.Instance is not { } store)
        {
            return;
        }
        // The store may have finished loading between OnCreated and this frame, in which case its
        // event may not come again; checking the flag first covers that order.
        if (store.isSaveManagerLoaded)
        {
            Load();
            return;
        }
        store.saveManagerLoadedEvent += OnSaveManagerLoaded;
    }

    private void OnSaveManagerLoaded(SaveManager store, string message)
    {
        // Unsubscribing first makes this a one-time reload: a later load event must not replace
        // choices the player has changed since.
        store.saveManagerLoadedEvent -= OnSaveManagerLoaded;
        // The store's event can outlive this component, so the handler may run after the component
        // was destroyed.
        if (IsAlive(this))
        {
            Load();
        }
    }

    /// <summary>
    /// Overwrites the three names in memory with the stored ones, or with the first button of each
    /// kind where nothing is stored. A choice not yet saved is lost, which matters because the save
    /// store's load event can trigger this after start-up.
    /// </summary>
    public void Load()
    {
        tileControllerPrefabButtonName = LevelManager.GetString(KEY_TILE_CONTROLLER_PREFAB_BUTTON_NAME, "TileStyleButton1", false);
        backgroundTextureButtonName = LevelManager.GetString(KEY_BACKGROUND_TEXTURE_BUTTON_NAME, "BackgroundButton1", false);
        tileSpriteSetButtonName = LevelManager.GetString(KEY_TILE_SPRITE_SET_BUTTON_NAME, "TileSetButton1", false);
    }

    public void Save()
    {
        LevelManager.SetString(KEY_TILE_CONTROLLER_PREFAB_BUTTON_NAME, tileControllerPrefabButtonName);
        LevelManager.SetString(KEY_BACKGROUND_TEXTURE_BUTTON_NAME, backgroundTextureButtonName);
        LevelManager.SetString(KEY_TILE_SPRITE_SET_BUTTON_NAME, tileSpriteSetButtonName);
    }

    public void SetBoardData(BoardData? data)
    {
        // A null board is refused before anything is touched, so the current copy stays in play.
        if (data is null)
        {
            Log.Error("CurrentGameSettings::SetBoardData() is being passed NULL boardData");
            return;
        }
        // The old copy's whole scene object goes, not just its component; otherwise each board
        // change would leave another copy under this object.
        if (IsAlive(boardData))
        {
            Destroy(boardData!.SceneObject);
        }
        // The copy is parented to this object's scene object, so it belongs to the settings and
        // not to the board section it came from. Changes made to it during play leave the source
        // board as it was.
        var copy = SceneObject.Instantiate(data, SceneObject);
        // Carries the source's name over explicitly, so code that goes by the name finds the same
        // one on the copy.
        copy.Name = data.Name;
        boardData = copy;
    }

    /// <summary>
    /// Falls back to the test board when no copy was set or the copy has been destroyed. The result
    /// is null when neither exists, so callers must check it.
    /// </summary>
    public BoardData? GetBoardData() => IsAlive(boardData) ? boardData : testBoardData;

    /// <summary>The layout text of the board the snapshot was taken on; a snapshot fits no other board.</summary>
    public string mSlotsBoardLayout = "";

    /// <summary>Replaces the snapshot and remembers which board it belongs to.</summary>
    public void SetBoardSnapshot(List<List<List<TileControllerState?>>>? backupSlots, string boardLayout)
    {
        // This call must come first, because the one-argument overload resets the layout text that
        // the next line sets.
        SetBoardSnapshot(backupSlots);
        mSlotsBoardLayout = boardLayout;
    }

    /// <summary>A snapshot is held and was taken on the board with this layout text.</summary>
    public bool IsSnapshotOf(string boardLayout) => mSlots is not null && string.Equals(mSlotsBoardLayout, boardLayout, StringComparison.Ordinal);

    public void SetBoardSnapshot(List<List<List<TileControllerState?>>>? backupSlots)
    {
        Log.Debug("TakeBoardSnapshot");
        // The lists passed in may be the held ones, lent out by TakeSnapshotStorage and just
        // refilled. Clearing them then would wipe the new snapshot, so only a different, outgoing
        // snapshot is emptied.
        if (!ReferenceEquals(mSlots, backupSlots))
        {
            ClearSnapshot();
        }
        mSlots = backupSlots;
        // This overload isn't told which board the lists came from, so the previous board's layout
        // text must not stay attached to them.
        mSlotsBoardLayout = "";
    }

    /// <summary>
    /// The held snapshot's lists when they have the shape of <paramref name="slots"/>, to be written over with
    /// <see cref="CaptureRow"/>; from here until it is set again the snapshot belongs to no board. None otherwise.
    /// </summary>
    public List<List<List<TileControllerState?>>>? TakeSnapshotStorage(List<List<List<TileController?>>> slots)
    {
        // Counts are compared level by level before indexing deeper, so held[l] and held[l][r] are
        // always in range. Three held layers against a grid of four, for example, end here with
        // null, and the held snapshot keeps its board.
        if (mSlots is not { } held || held.Count != slots.Count)
        {
            return null;
        }
        for (var l = 0; l < slots.Count; l++)
        {
            if (held[l].Count != slots[l].Count)
            {
                return null;
            }
            for (var r = 0; r < slots[l].Count; r++)
            {
                if (held[l][r].Count != slots[l][r].Count)
                {
                    return null;
                }
            }
        }
        // Reached only when every row matches. The caller is about to overwrite the cells, and a
        // half-written snapshot must not pass for the old board's; SetBoardSnapshot with a layout
        // text ties it to a board again.
        mSlotsBoardLayout = "";
        return held;
    }

    /// <summary>
    /// Records each tile's face of a grid row into <paramref name="states"/>: empty, or written over cell by cell
    /// when it is a held row of the same length (its states reused).
    /// </summary>
    public static void CaptureRow(List<TileController?> row, List<TileControllerState?> states)
    {
        // Equal lengths mean overwriting in place. With 4 tiles and 4 states the cells are
        // replaced one by one; with 4 tiles and 3 states the list is cleared and 4 entries are
        // appended. Either way it ends as long as the row.
        var overwrite = states.Count == row.Count;
        if (!overwrite)
        {
            states.Clear();
        }
        for (var i = 0; i < row.Count; i++)
        {
            TileControllerState? state = null;
            if (row[i] is { } tile)
            {
                // A held cell can be null where the earlier board had no tile, so a new state is
                // made there; otherwise the existing object is reused and both of its fields are
                // overwritten.
                state = (overwrite ? states[i] : null) ?? new TileControllerState();
                state.mFaceValue = tile.mFaceValue;
                state.mFaceValueFrameNumber = tile.mFaceValueFrameNumber;
            }
            if (overwrite)
            {
                // Written even when state is null, so a cell that has lost its tile doesn't keep
                // the old face.
                states[i] = state;
            }
            else
            {
                states.Add(state);
            }
        }
    }

    /// <summary>
    /// Builds a snapshot in new lists with the same shape as the grid, copying face values rather
    /// than keeping tiles, so later changes to the tiles don't reach it. It is tied to no board;
    /// the two-argument SetBoardSnapshot does that.
    /// </summary>
    public void TakeBoardSnapshot(List<List<List<TileController?>>> slots)
    {
        Log.Debug("TakeBoardSnapshot");
        ClearSnapshot();
        var snapshot = new List<List<List<TileControllerState?>>>(slots.Count);
        foreach (var layer in slots)
        {
            var rows = new List<List<TileControllerState?>>(layer.Count);
            foreach (var row in layer)
            {
                var states = new List<TileControllerState?>(row.Count);
                foreach (var tile in row)
                {
                    if (tile is null)
                    {
                        // The null keeps the place of an empty cell; skipping it would shift every
                        // later state in the row to the wrong column.
                        states.Add(null);
                        continue;
                    }
                    Log.Debug("value=" + tile.mFaceValue);
                    states.Add(new TileControllerState { mFaceValue = tile.mFaceValue, mFaceValueFrameNumber = tile.mFaceValueFrameNumber });
                }
                rows.Add(states);
            }
            snapshot.Add(rows);
        }
        mSlots = snapshot;
        mSlotsBoardLayout = "";
    }

    /// <summary>
    /// Empties the held lists from the inside out but leaves mSlots pointing at the empty outer
    /// list, not null. Both callers assign mSlots right afterwards, and a new caller must do so
    /// too.
    /// </summary>
    private void ClearSnapshot()
    {
        if (mSlots is null)
        {
            return;
        }
        foreach (var layer in mSlots)
        {
            foreach (var row in layer)
            {
                row.Clear();
            }
            layer.Clear();
        }
        mSlots.Clear();
    }

    /// <summary>
    /// Looked up on each access instead of being cached, so the static properties follow whichever
    /// session is current.
    /// </summary>
    private static SessionState S => GameSession.Current.CurrentGameSettings;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        /// <summary>
        /// The component that KeepFirst registered for this session. Kept here rather than in a
        /// static field, so that two sessions don't share one.
        /// </summary>
        public CurrentGameSettings? instance;
        public bool randomizeOnRestart = true;
        public bool bannerInGame = true;
        public int numOfHints = 8;
        public bool allowInterstitialForShuffles;
        public bool allowInterstitialForNoMoreMoves;
        public bool showRateButtonOnLevelSelectScreen;
        public bool avoidSameStackedTiles = true;
        public string permanentTileSpriteSetName = "";
        public bool isRestartingBoard;
        public bool ENABLE_PERMANENT_TILE_SET_TOGGLE = true;
        public int numOfRemainingHintsWhenRewardedInterstitialShouldShow = -99;
        public int numOfRemainingShufflesWhenRewardedInterstitialShouldShow = -99;
        public bool allowRewardedVideoAds = true;
        public bool hasNews;
        public string newsURL = "";
        public string newsButtonText = "News";
        public bool loadInterstitialOnWin;
        public bool onlyLoadAppOpenAdInSetupAdFunction;
        public bool onlyLoadRewardedInterstitialAdInSetupAdFunction;
        public bool onlyLoadRewardedVideoAdInSetupAdFunction;
        public int secondsBetweenAppOpenAds = 20;
        public int appOpenLoadInterval;
        public bool promptToBackup;
        public int promptToBackupWhen = 2900;
        public int promptToUpdateToSaveManagerWhen = 4000;
        public bool shouldPromptToBackupAfterError;
        public bool showHeaderButtonsOnHelp;
        public bool showHeaderLanguageButtonOnHelp;
        public bool showTechSupportButton;
        public bool showMailingListButton;
        public int NUM_OF_REWARD_SHUFFLES_AND_HINTS = 50;
        public int NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD = 3;
        public bool USE_UNLIMITED_AS_REWARD;
        /// <summary>
        /// Evaluated when the session state is created, so each session starts with the built-in
        /// text and can then replace it without affecting another.
        /// </summary>
        public string noMoreMovesUnlimitedRewardMessage = NoMoreMovesUnlimitedRewardText;
        public string unlimitedRewardMessage = UnlimitedRewardText;
        public bool AUDIO_PATCH_ON;
    }
}
