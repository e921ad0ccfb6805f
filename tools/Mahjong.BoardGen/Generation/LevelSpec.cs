using Mahjong.BoardGen.Shapes;

namespace Mahjong.BoardGen.Generation;

/// <summary>What one level's board should be: its family, tile count, layer limit and proportions.</summary>
/// <param name="Aspect">Width over height of the ground, in tiles.</param>
/// <param name="Screen">The screen the proportions suit: "landscape", "wide", "portrait" or "square".</param>
public sealed record LevelSpec(int Level, ShapeFamily Family, int TargetTiles, int MaxLayers, double Aspect, string Screen);
