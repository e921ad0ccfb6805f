namespace Mahjong.Engine.UI;

/// <summary>
/// A component beside a graphic that changes the colours of its corners before it is drawn (a gradient,
/// a shade); modifiers on one object run in their order on the object.
/// </summary>
public interface IVertexColorModifier
{
    void ModifyColors(Graphic graphic, ref QuadColors colors);
}
