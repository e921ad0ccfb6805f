using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>A part of the board screen that is shown and hidden whole by activating its object.</summary>
public abstract class ShownPanel : Component
{
    public bool IsShown => SceneObject.ActiveSelf;

    public virtual void Show() => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);
}

/// <summary>
/// The top bar of the board screen: options, timer, shuffle, rotation and zoom. Hidden it stays in place, faded
/// out and passing presses through, so that what is found in it by name stays found.
/// </summary>
public sealed class GameUI : Component
{
    public bool IsShown => Group.Alpha > 0f;

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void ShowBar() => Set(true);

    public void HideBar() => Set(false);

    private void Set(bool shown)
    {
        var group = Group;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}

/// <summary>A message dialog that slides in over the board and out again; a press anywhere on it closes it.</summary>
public sealed class MessageDialogController : ShownPanel, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Hide();

    public void SlideIn() => Show();

    public void SlideOut() => Hide();

    public void SlideOutNow() => Hide();
}
