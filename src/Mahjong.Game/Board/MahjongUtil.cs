/*
 * Gives static access to the session's board collection. Most lookups first run Initialize, which
 * creates the collection on first use, sets the level count and carries out a pending
 * re-initialisation, and then pass the question on to the collection. Initialize and
 * GetNumOfLevels call each other, so the order of steps in Initialize matters. Loading a section
 * by resource name goes straight to Resources and bypasses the collection.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Board;

/// <summary>What the rest of the game calls to reach board records: set-up, level count, lookups and re-arming.</summary>
public static class MahjongUtil
{
    public static ref BoardsDataCollection? boardsDataCollection => ref S.boardsDataCollection;
    public static ref int levelCounts => ref S.levelCounts;
    public static ref bool shouldReinitializeBoardsData => ref S.shouldReinitializeBoardsData;
    public static ref bool LOAD_ALL_BOARDS_DATA => ref S.LOAD_ALL_BOARDS_DATA;

    /// <summary>
    /// Cheap to repeat: once the collection is alive and the flag is down, it does nothing. The
    /// load-all branch runs only in the call that creates the collection, so a later call with true
    /// doesn't make up for a first call with false.
    /// </summary>
    public static void Initialize(bool shouldLoadAll)
    {
        if (!Component.IsAlive(boardsDataCollection))
        {
            Log.Debug("MahjongUtil::Initialize() boardsDataCollection is NULL, initializing it");
            // Must be stored before GetNumOfLevels runs, since that calls Initialize again; with
            // the field still empty the two would call each other without end.
            boardsDataCollection = BoardsDataCollection.GetInstance();
            // In a fresh session the nested Initialize finds the collection alive and the flag up,
            // so Reinitialize runs in there, before the collection's own Initialize below. Back in
            // this call the flag is already down and the last block is skipped.
            LevelManager.numberOfLevels = GetNumOfLevels(shouldLoadAll);
            boardsDataCollection.Initialize();
            Log.Debug("MahjongUtil::Initialize() boardsDataCollection.Initialize() DONE, LOAD_ALL_BOARDS_DATA=" +
                (LOAD_ALL_BOARDS_DATA ? "True" : "False") + " shouldLoadAll=" + (shouldLoadAll ? "True" : "False"));
            if (LOAD_ALL_BOARDS_DATA && shouldLoadAll)
            {
                boardsDataCollection.LoadAllBoardsData();
            }
        }
        if (shouldReinitializeBoardsData)
        {
            Log.Debug("MahjongUtil::Initialize() shouldReinitializeBoardsData is true");
            // Lowered before the call, so that re-entering Initialize during the work can't start
            // a second round.
            shouldReinitializeBoardsData = false;
            boardsDataCollection!.Reinitialize(shouldLoadAll);
        }
    }

    public static int GetNumOfLevels(bool shouldLoadAll)
    {
        Initialize(shouldLoadAll);
        // The count starts at -1 and is parsed on first need. A positive result is kept; zero or
        // less is parsed again on the next call.
        if (levelCounts <= 0)
        {
            levelCounts = BoardsDataCollection.ParseLevelCount(boardsDataCollection!.levelCountFile?.Text);
        }
        return levelCounts;
    }

    public static BoardData? GetBoardDataForLevelIndex(int levelIndex, bool shouldLoadAll)
    {
        Initialize(shouldLoadAll);
        // Indexes count from 0 and level numbers from 1, so index 0 asks for level 1.
        return boardsDataCollection!.GetBoardDataForLevelNumber(levelIndex + 1);
    }

    public static int GetNumberOfTilesAtLevelNumber(int levelNumber)
    {
        Initialize(true);
        return boardsDataCollection!.GetNumOfTilesForLevelNumber(levelNumber);
    }

    public static int GetBoardLevelIndex(BoardData targetBoardData)
    {
        Initialize(true);
        return boardsDataCollection!.GetBoardLevelIndex(targetBoardData);
    }

    public static void LoadAllBoardsData()
    {
        Initialize(true);
        // Called explicitly because Initialize skips its own load-all branch when the collection
        // already exists, for instance after GetBoardsData created it with false.
        boardsDataCollection!.LoadAllBoardsData();
    }

    public static BoardsData? GetBoardsDataFirstTimePlayer() => LoadSection("BoardsDataInitial10");

    /// <summary>
    /// Integer division groups levels by hundreds, counted from 0: levels 1 to 100 give 0, and
    /// level 101 gives 100 / 100 = 1. Without the subtraction, level 100 would fall into section 1.
    /// </summary>
    public static int GetThumbImageSectionNumberForLevelNumber(int levelNumber) => (levelNumber - 1) / 100;

    public static BoardsData? LoadBoardsDataFromResourceOrAssetBundle(string resourceName, SceneObject? container, int levelNumber)
    {
        Log.Debug("MahjongUtil::LoadBoardsDataFromResourceOrAssetBundle(" + resourceName + ")");
        Log.Debug("MahjongUtil::LoadBoardsDataFromResourceOrAssetBundle() - LOADING RESOURCE resourceName = " + resourceName);
        return LoadSection(resourceName);
    }

    /// <summary>A section resource: a section object (or its template), or the section component itself.</summary>
    private static BoardsData? LoadSection(string resourceName) => Resources.Load(resourceName) switch
    {
        BoardsData section => section,
        SceneObject holder => holder.GetComponent<BoardsData>(),
        _ => null,
    };

    /// <summary>The first section the cache holds, in level order; none while no section is loaded.</summary>
    public static BoardsData? GetBoardsData()
    {
        // Passes false so that asking for any one section doesn't itself trigger loading them all.
        Initialize(false);
        return boardsDataCollection!.boardsDataCollectionSelective.FirstOrDefault(Component.IsAlive);
    }

    /// <summary>Releases the board sections the cache no longer holds; true once done.</summary>
    public static bool UnloadUnusedAssetBundle()
    {
        // Doesn't call Initialize: with no live collection there is nothing to release, and
        // creating one here would load data only to unload it.
        if (Component.IsAlive(boardsDataCollection))
        {
            var released = boardsDataCollection!.ReleaseUnusedSections();
            Log.Debug("MahjongUtil::UnloadUnusedAssetBundle() released " + released + " board sections");
        }
        return true;
    }

    private static SessionState S => GameSession.Current.MahjongUtil;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public BoardsDataCollection? boardsDataCollection;
        public int levelCounts = -1;
        /// <summary>
        /// Starts raised, so the first Initialize of a session also runs Reinitialize. Raising it
        /// later makes the next Initialize do so again on the existing collection.
        /// </summary>
        public bool shouldReinitializeBoardsData = true;
        public bool LOAD_ALL_BOARDS_DATA = true;
    }
}
