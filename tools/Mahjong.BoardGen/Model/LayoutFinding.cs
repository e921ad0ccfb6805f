namespace Mahjong.BoardGen.Model;

/// <summary>One fault of a layout.</summary>
public sealed record LayoutFinding(LayoutFindingKind Kind, string Message);
