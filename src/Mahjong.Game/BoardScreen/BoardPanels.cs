using System.Numerics;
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

    public virtual void SlideOut() => Hide();

    /// <summary>The text of the descendant named <paramref name="name"/>, inactive ones included.</summary>
    protected Text? TextNamed(string name) => GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == name);
}

/// <summary>
/// A message dialog over the board; a press anywhere on it closes it. It shows at once; sliding out, it goes below
/// the screen with the dialogs' elastic ease and is put away at the end, a new showing bringing it back to its place.
/// </summary>
public sealed class MessageDialogController : ShownPanel, IPointerClickHandler
{
    public const float SlideOutSeconds = 1.5f;

    // Far enough that the ease's swing back stays below the screen.
    private const float SlideOutDrop = 1.2f;

    private Vector3? _restPlace;

    /// <summary>On its way out below the screen.</summary>
    public bool IsSlidingOut => _restPlace is not null;

    public void OnPointerClick(PointerEventData eventData) => Hide();

    public void SlideOutNow() => Hide();

    public override void Show()
    {
        StopSliding();
        base.Show();
    }

    public override void Hide()
    {
        StopSliding();
        base.Hide();
    }

    public override void SlideOut()
    {
        if (!SceneObject.ActiveSelf || IsSlidingOut)
        {
            return;
        }
        var rest = Transform.LocalPosition;
        _restPlace = rest;
        var height = GetComponent<RectTransform>()?.Rect.Height ?? 0f;
        Tween.MoveLocalTo(SceneObject, rest - new Vector3(0f, height * SlideOutDrop, 0f), SlideOutSeconds)
            .SetEase(Ease.EaseOutElastic).SetIgnoreTimeScale().OnComplete(Hide);
    }

    private void StopSliding()
    {
        if (_restPlace is { } rest)
        {
            _restPlace = null;
            Tween.Cancel(SceneObject);
            Transform.LocalPosition = rest;
        }
    }
}
