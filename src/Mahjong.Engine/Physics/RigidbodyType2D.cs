namespace Mahjong.Engine;

/// <summary>How a 2D body moves: by velocity under gravity, by velocity alone, or not at all.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
