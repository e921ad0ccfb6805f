using Mahjong.Engine;
using Mahjong.Game.Board;

namespace Mahjong.Content.Boards;

/// <summary>
/// Puts the shipped boards into an engine's resources under the names the board code loads: every section
/// ("BoardsData0_0" … and "BoardsDataInitial10") as a <see cref="BoardsData"/> holding one record per board, the
/// two count files as text, and the "BoardsDataCollection" object that refers to them. Everything is built
/// on first load, so registering costs nothing until a level is looked up.
/// </summary>
public static class BoardResources
{
    /// <summary>The resource the board code makes its one collection from.</summary>
    public const string CollectionName = "BoardsDataCollection";

    /// <summary>
    /// Registers the board resources. With <paramref name="thumbnails"/> every record also carries its
    /// "Thumb_" + name sprite (also the resource "ThumbsFolder/Thumb_" + name once its section is built), drawn by
    /// the source the first time it is shown.
    /// </summary>
    public static void Register(ResourceRegistry registry, IBoardThumbnailSource? thumbnails = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var sprites = thumbnails is null ? null : new BoardThumbnailSprites(registry, thumbnails);
        foreach (var name in BoardContent.Names)
        {
            if (name is BoardSectionNames.LevelCountFile or BoardSectionNames.TileCountsFile)
            {
                registry.Register(name, () => new TextAsset(name, BoardContent.GetText(name) ?? ""));
            }
            else
            {
                registry.Register(name, () => BoardContent.TryGetSection(name, out var section)
                    ? BuildSection(section, sprites)
                    : throw new InvalidDataException("the section " + name + " cannot be read"));
            }
        }
        registry.Register(CollectionName, () => BuildCollection(registry));
    }

    /// <summary>The section: a component on an object named after the section, with one record object per board in level order.</summary>
    internal static BoardsData BuildSection(BoardSection section, BoardThumbnailSprites? sprites)
    {
        var root = SceneObject.CreateTemplate(section.Name);
        var data = root.AddComponent<BoardsData>();
        data.startLevelNumber = BoardSectionNames.FirstLevelOf(section.Name);
        data.boardsData = new List<BoardData>(section.Records.Count);
        foreach (var record in section.Records)
        {
            var holder = SceneObject.CreateTemplate(record.Name);
            holder.SetParent(root, worldPositionStays: false);
            var board = holder.AddComponent<BoardData>();
            board.xmlTextData = record.XmlTextData;
            board.allowPartialStack = record.AllowPartialStack;
            board.SCREEN_CAPTURE_ENABLED = record.ScreenCaptureEnabled;
            board.thumbnailSprite = sprites?.For(record, section.Name);
            data.boardsData.Add(board);
        }
        return data;
    }

    private static SceneObject BuildCollection(ResourceRegistry registry)
    {
        var root = SceneObject.CreateTemplate(CollectionName);
        var collection = root.AddComponent<BoardsDataCollection>();
        collection.levelCountFile = registry.Load<TextAsset>(BoardSectionNames.LevelCountFile);
        collection.tileCountsFile = registry.Load<TextAsset>(BoardSectionNames.TileCountsFile);
        return root;
    }
}
