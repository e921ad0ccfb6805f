namespace Mahjong.Content.Boards;

/// <summary>One section resource: its name (for example "BoardsData0_1") and its records in level order.</summary>
public sealed record BoardSection(string Name, IReadOnlyList<BoardRecord> Records);
