using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>
/// Calls <see cref="onResized"/> when its rectangle's size changes (a turned phone, a resized window): a piece that
/// content places by the screen's shape is placed again. Sits on a rectangle that follows the screen.
/// </summary>
public class LayoutResizedRelay : Component
{
    public Action? onResized;

    public override void OnLayoutResized() => onResized?.Invoke();
}
