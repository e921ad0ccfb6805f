using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>The dimmed area behind a confirm dialog; its animator fades it in and out with the dialog.</summary>
public class BlackArea : Component
{
    public Animator? blackAreaAnimator;

    public override void OnCreated() => blackAreaAnimator ??= GetComponent<Animator>();
}
