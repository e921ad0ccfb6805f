using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// Hands the press and release an interface rectangle takes to the game button on the same object, so that a
/// game button can sit on a screen canvas, where no collider is picked.
/// </summary>
public sealed class CanvasTouch : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => GetComponent<GenericButton>()?.OnTouchDown();

    public void OnPointerUp(PointerEventData eventData) => GetComponent<GenericButton>()?.OnTouchUp();
}
