namespace Mahjong.Game.UI;

/// <summary>The message a dialog sends, after a button click, to the scene object of a tag.</summary>
public sealed class DialogClosedTouchFunction
{
    public string functionName = "DialogClosed";
    public string targetTag = "";
    public float functionParameter;
}
