namespace Mahjong.Engine;

/// <summary>The frame a move or a rotation is expressed in.</summary>
public enum Space
{
    Self,
    World,
}
