namespace Mahjong.BoardGen.Shapes;

/// <summary>The kinds of shape the generator builds.</summary>
public enum ShapeFamily
{
    Pyramid,
    OffsetPyramid,
    Towers,
    Ring,
    Frame,
    Bridge,
    Steps,
    OffsetRows,
    OffsetColumns,
    Islands,
    Figure,
    Diamond,
}
