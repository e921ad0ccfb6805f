using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>A part of the board screen that is shown and hidden whole by activating its object.</summary>
public abstract class ShownPanel : Component
{
    public bool IsShown => SceneObject.ActiveSelf;

    public virtual void Show() => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);

    /// <summary>What the board tells a dialog that slides: here it shows at once.</summary>
    public void SlideIn() => Show();

    public void SlideOut() => Hide();

    /// <summary>The text of the descendant named <paramref name="name"/>, inactive ones included.</summary>
    protected Text? TextNamed(string name) => GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == name);
}

/// <summary>A message dialog that slides in over the board and out again; a press anywhere on it closes it.</summary>
public sealed class MessageDialogController : ShownPanel, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Hide();

    public void SlideOutNow() => Hide();
}
