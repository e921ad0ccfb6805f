using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Board;

/// <summary>
/// The single, long-lived collection of board sections: finds a level's section, loads and caches it, fills in
/// the tile counts from the count files and hands out the level's record.
/// </summary>
public class BoardsDataCollection : Component
{
    public const int MAX_NUMBER_OF_LEVELS = 6200;

    public static ref int NUM_OF_LEVELS_PER_SECTION => ref S.NUM_OF_LEVELS_PER_SECTION;
    public static ref BoardsDataCollection? instance => ref S.instance;
    public static ref bool SELECTIVE_LOAD => ref S.SELECTIVE_LOAD;

    /// <summary>Sections placed directly on the collection; searched by name before a section is loaded.</summary>
    public List<BoardsData> boardsDataCollection = [];

    /// <summary>The section cache: empty until the first lookup, then one slot per section.</summary>
    public List<BoardsData?> boardsDataCollectionSelective = [];

    public int[] numOfTiles = [];
    public int numOfLevels;
    public bool isInitialized;

    public TextAsset? tileCountsFile;
    public TextAsset? levelCountFile;

    private readonly List<BoardsData> _dropped = [];

    public static int SlotCount => (MAX_NUMBER_OF_LEVELS + NUM_OF_LEVELS_PER_SECTION - 1) / NUM_OF_LEVELS_PER_SECTION;

    public static BoardsDataCollection GetInstance()
    {
        if (!IsAlive(instance))
        {
            instance = null;
            var found = SceneObject.FindObjectOfType<BoardsDataCollection>(includeInactive: true);
            if (found is not null)
            {
                instance = found;
            }
            else
            {
                var made = Resources.Load("BoardsDataCollection") switch
                {
                    SceneObject template => SceneObject.Instantiate(template).GetComponent<BoardsDataCollection>(),
                    BoardsDataCollection template => SceneObject.Instantiate(template),
                    _ => null,
                };
                if (made is null)
                {
                    Log.Error("BoardsDataCollection::GetInstance() no resource BoardsDataCollection, using an empty collection");
                    made = new SceneObject("BoardsDataCollection").AddComponent<BoardsDataCollection>();
                }
                instance ??= made;
            }
        }
        var registered = instance!;
        registered.Initialize();
        return registered;
    }

    public override void OnCreated()
    {
        var first = !IsAlive(instance);
        if (Singleton.KeepFirst(this, ref instance) && first)
        {
            isInitialized = false;
        }
    }

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }
        Log.Debug("BoardsDataCollection::Initialize() isInitialized=False SELECTIVE_LOAD=" + (SELECTIVE_LOAD ? "True" : "False"));
        isInitialized = true;
        Log.Debug("BoardsDataCollection::Initialize() DONE");
    }

    public static string GetResourceNameForLevelNumber(int levelNumber)
    {
        var k = levelNumber - 1;
        return "BoardsData" + (k / 100).ToString(CultureInfo.InvariantCulture) + "_" + (k % 100 / 50).ToString(CultureInfo.InvariantCulture);
    }

    public int GetSectionNumberForLevelNumber(int levelNumber) => (levelNumber - 1) / NUM_OF_LEVELS_PER_SECTION;

    public int GetThumbImageSectionNumberForLevelNumber(int levelNumber) => (levelNumber - 1) / 100;

    public int GetNumOfTilesForLevelNumber(int levelNumber) =>
        levelNumber >= 1 && levelNumber <= numOfTiles.Length ? numOfTiles[levelNumber - 1] : 0;

    public BoardData? GetBoardDataForLevelNumber(int levelNumber)
    {
        Initialize();
        if (levelNumber < 1 || levelNumber > MAX_NUMBER_OF_LEVELS)
        {
            // Level numbers outside the cache's range (the first -1 and 0 included) have no record.
            return null;
        }
        EnsureSlots();
        var k = levelNumber - 1;
        var slot = k / NUM_OF_LEVELS_PER_SECTION;
        var position = k % NUM_OF_LEVELS_PER_SECTION;
        var resourceName = GetResourceNameForLevelNumber(levelNumber);

        var cached = boardsDataCollectionSelective[slot];
        if (IsAlive(cached))
        {
            return RecordAt(cached!, position);
        }

        var section = boardsDataCollection.FirstOrDefault(s => IsAlive(s) && s.SceneObject.Name == resourceName);
        Log.Debug("GetBoardDataForLevelNumber " + levelNumber + " calling LoadBoardsDataFromResourceOrAssetBundle() resourceName = " +
            resourceName + " boardsDataOffsetPerHundred=" + (k % 100));
        section ??= MahjongUtil.LoadBoardsDataFromResourceOrAssetBundle(resourceName, SceneObject, levelNumber);

        if (numOfTiles.Length == 0)
        {
            ParseCountFiles();
        }
        boardsDataCollectionSelective[slot] = section;
        if (section is not null)
        {
            FillInTileCounts(section, NUM_OF_LEVELS_PER_SECTION * slot);
            return RecordAt(section, position);
        }
        return FallBack(levelNumber, resourceName);
    }

    public int GetBoardLevelIndex(BoardData targetBoardData)
    {
        var count = MahjongUtil.GetNumOfLevels(true);
        for (var level = 1; level <= count; level++)
        {
            var record = GetBoardDataForLevelNumber(level);
            if (record is not null && string.Equals(record.xmlTextData, targetBoardData.xmlTextData, StringComparison.Ordinal))
            {
                return level - 1;
            }
        }
        return -1;
    }

    public void LoadAllBoardsData()
    {
        var n = MahjongUtil.GetNumOfLevels(true);
        Log.Debug("BoardsDataCollection::LoadAllBoardsData() numOfLevels=" + n);
        for (var m = 0; m <= n; m += NUM_OF_LEVELS_PER_SECTION)
        {
            if (m > 0)
            {
                GetBoardDataForLevelNumber(m);
            }
            // Level n + 1 does not exist; asking for it would only run the fallback scan.
            if (m + 1 <= n)
            {
                GetBoardDataForLevelNumber(m + 1);
            }
        }
    }

    public void Reinitialize(bool shouldLoadAll)
    {
        Log.Debug("BoardsDataCollection::Reinitialize(), shouldLoadAll=" + (shouldLoadAll ? "True" : "False"));
        if (shouldLoadAll)
        {
            LoadAllBoardsData();
        }
        foreach (var section in boardsDataCollectionSelective)
        {
            if (!IsAlive(section))
            {
                continue;
            }
            foreach (var record in section!.boardsData)
            {
                if (record is not null)
                {
                    record.hasBeenShown = false;
                }
            }
        }
    }

    /// <summary>
    /// Once at least 2 × <paramref name="distance"/> sections are held, lets go of every one more than
    /// <paramref name="distance"/> sections from <paramref name="resourceNumber"/>. The rule is the distance alone:
    /// <paramref name="maxLoaded"/> is taken from the pager and has no effect.
    /// </summary>
    public void UnloadFarResources(int resourceNumber, int distance, int maxLoaded)
    {
        var occupied = boardsDataCollectionSelective.Count(s => s is not null);
        if (occupied < 2 * distance)
        {
            return;
        }
        for (var i = 0; i < boardsDataCollectionSelective.Count; i++)
        {
            if (i < resourceNumber - distance || i > resourceNumber + distance)
            {
                EmptySlot(i);
            }
        }
    }

    public void ClearBoardsDataCollectionSelective()
    {
        for (var i = 0; i < boardsDataCollectionSelective.Count; i++)
        {
            EmptySlot(i);
        }
    }

    /// <summary>True while the cache holds a section or has let go of one not yet released.</summary>
    public bool HoldsSections => _dropped.Count > 0 || boardsDataCollectionSelective.Exists(IsAlive);

    public void UnloadResourcesOrAssetBundle()
    {
        ClearBoardsDataCollectionSelective();
        ReleaseUnusedSections();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// Releases from the resources every loaded section the cache has let go of and not taken back, so its
    /// next load builds it anew from its authored values; returns how many were released.
    /// </summary>
    public int ReleaseUnusedSections()
    {
        var released = 0;
        foreach (var section in _dropped)
        {
            if (boardsDataCollectionSelective.Contains(section))
            {
                continue;
            }
            // A section resource is the component or the object holding it.
            Resources.UnloadAsset(section);
            Resources.UnloadAsset(section.SceneObject);
            released++;
        }
        _dropped.Clear();
        return released;
    }

    private void EmptySlot(int slot)
    {
        var section = boardsDataCollectionSelective[slot];
        boardsDataCollectionSelective[slot] = null;
        // Sections placed on the collection itself are not resources.
        if (section is not null && !_dropped.Contains(section) && !boardsDataCollection.Contains(section))
        {
            _dropped.Add(section);
        }
    }

    /// <summary>
    /// The value of one count-file item: the text after its first ':' (the whole item without one), as a decimal
    /// integer with optional sign and surrounding white space. <paramref name="valueText"/> is that text.
    /// </summary>
    public static bool TryParseCountItem(string item, out string valueText, out int value)
    {
        var colon = item.IndexOf(':', StringComparison.Ordinal);
        valueText = colon >= 0 ? item[(colon + 1)..] : item;
        return int.TryParse(valueText, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The level count of a level-count file (its first item), 0 when it does not parse.</summary>
    public static int ParseLevelCount(string? text)
    {
        var first = (text ?? "").Split('#')[0];
        var ok = TryParseCountItem(first, out var valueText, out var count);
        if (!ok)
        {
            Log.Error("BoardsData has invalid levelCount of " + valueText);
            count = 0;
        }
        Log.Debug("levelCountString=" + valueText + " levelCounts = " + count);
        return count;
    }

    /// <summary>Tile counts per level from a tile-count file, for <paramref name="levelCount"/> levels.</summary>
    public static int[] ParseTileCounts(string? text, int levelCount)
    {
        var table = new int[Math.Max(0, levelCount)];
        var items = (text ?? "").Split('#');
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i].Trim();
            var ok = TryParseCountItem(item, out var valueText, out var value);
            if (valueText.Trim().Length == 0)
            {
                continue;
            }
            if (!ok)
            {
                Log.Error("BoardsData has invalid tile count at index  " + i + " tileCountString is " + valueText);
                continue;
            }
            if (i < table.Length)
            {
                table[i] = value;
            }
        }
        return table;
    }

    private void ParseCountFiles()
    {
        numOfLevels = ParseLevelCount(levelCountFile?.Text);
        numOfTiles = ParseTileCounts(tileCountsFile?.Text, numOfLevels);
    }

    private void EnsureSlots()
    {
        if (boardsDataCollectionSelective.Count == 0)
        {
            for (var i = 0; i < SlotCount; i++)
            {
                boardsDataCollectionSelective.Add(null);
            }
        }
    }

    private static BoardData? RecordAt(BoardsData section, int position) =>
        position >= 0 && position < section.boardsData.Count ? section.boardsData[position] : null;

    private void FillInTileCounts(BoardsData section, int baseIndex)
    {
        for (var j = 0; j < section.boardsData.Count; j++)
        {
            var record = section.boardsData[j];
            if (record is null)
            {
                continue;
            }
            if (baseIndex + j + 1 <= numOfTiles.Length)
            {
                record.numberOfTiles = numOfTiles[baseIndex + j];
                record.numberOfTilesHasBeenCounted = true;
            }
            else
            {
                record.numberOfTilesHasBeenCounted = false;
            }
            record.hasBeenShown = false;
        }
    }

    private BoardData? FallBack(int levelNumber, string resourceName)
    {
        Log.Error("### Did not find level number " + levelNumber + " at the expected resource " + resourceName);
        // t = 0 names no section: the scan stops at level 1.
        for (var t = numOfLevels; t >= 1; t -= NUM_OF_LEVELS_PER_SECTION)
        {
            var s = (t - 1) / NUM_OF_LEVELS_PER_SECTION;
            Log.Debug("tryBoardsDataIndex=" + s);
            if (s >= boardsDataCollectionSelective.Count)
            {
                continue;
            }
            if (!IsAlive(boardsDataCollectionSelective[s]))
            {
                var name = GetResourceNameForLevelNumber(t);
                var loaded = boardsDataCollection.FirstOrDefault(b => IsAlive(b) && b.SceneObject.Name == name)
                    ?? MahjongUtil.LoadBoardsDataFromResourceOrAssetBundle(name, SceneObject, t);
                Log.Debug("Trying to load " + name + " for tryLevelNumber=" + t);
                if (loaded is not null)
                {
                    Log.Debug("Trying to load " + name + " SUCCESS");
                    boardsDataCollectionSelective[s] = loaded;
                    FillInTileCounts(loaded, NUM_OF_LEVELS_PER_SECTION * s);
                }
            }
            var section = boardsDataCollectionSelective[s];
            if (IsAlive(section))
            {
                var p = levelNumber - (NUM_OF_LEVELS_PER_SECTION * s) - 1;
                Log.Error("bdindex=" + s + " boardsDataOffset = " + p);
                if (p >= 0 && p < section!.boardsData.Count)
                {
                    Log.Error("But found it at " + section.SceneObject.Name);
                    return section.boardsData[p];
                }
                return null;
            }
        }
        return null;
    }

    private static SessionState S => GameSession.Current.BoardsDataCollection;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public int NUM_OF_LEVELS_PER_SECTION = 50;
        public BoardsDataCollection? instance;
        public bool SELECTIVE_LOAD = true;
    }
}
