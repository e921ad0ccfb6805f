using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>Reports its button's clicks, by the button's object, to the board screen on the object "ScreenController".</summary>
public sealed class BoardButton : Component
{
    public const string HandlerObjectName = "ScreenController";

    public override void OnCreated() => GetComponent<Button>()?.OnClick.AddListener(Report);

    private void Report() =>
        SceneObject.Find(HandlerObjectName)?.GetComponent<BoardScreenController>()?.HandleButtonClick(SceneObject);
}
