using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// Makes the <see cref="ToggleButton"/> on its object a switch of a screen canvas: a click of the engine's
/// <see cref="Button"/> there (pointer, touch, or a key that presses the button) flips it as a key press on a
/// world toggle does, reporting to its handler with the new state.
/// </summary>
public sealed class ScreenSwitch : Component
{
    public override void OnCreated() => GetComponent<Button>()?.OnClick.AddListener(Flip);

    private void Flip() => GetComponent<ToggleButton>()?.HandleKeyDownFromNonTouch();
}
