using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>The title's info board: about the game, with a home button back to the menu. It slides in from below and goes at once.</summary>
public class InfoBoardController : SectionController
{
    public TitleScreenController? parentScreenController;

    /// <summary>The framed panel, <see cref="panelSize"/> where the screen has room, narrower and taller where it has not.</summary>
    public RectTransform? panel;

    public Vector2 panelSize;
    public Text? versionText;

    public override void OnCreated() => parentScreenController ??= SceneObject.FindObjectOfType<TitleScreenController>();

    public override void OnFirstFrame()
    {
    }

    /// <summary>Seconds the board takes to slide in.</summary>
    public const float ShowSeconds = 0.5f;

    private Tween? slide;

    /// <summary>
    /// Dims the screen and slides the board's panel in from below it, overshooting a little at each end (the dimmed
    /// area stays put: a dark sheet rising with the panel reads as a second board).
    /// </summary>
    public override void Show()
    {
        isVisible = true;
        versionText?.Value = "Version " + AppInfo.Version;
        var own = GetComponent<RectTransform>();
        own?.AnchoredPosition = Vector2.Zero;
        var rect = panel ?? own;
        // A hidden board's panel waits below the screen, where its slide in starts.
        if (!SceneObject.ActiveSelf && rect is not null && own is not null)
        {
            rect.AnchoredPosition = new Vector2(0f, -(own.Size.Y + rect.Size.Y) / 2f);
        }
        SceneObject.SetActive(true);
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(sounds.menuSlidingSound);
        }
        slide?.Cancel();
        if (rect is not null)
        {
            slide = Tween.Value(SceneObject, rect.AnchoredPosition, Vector2.Zero, ShowSeconds)
                .SetEase(Ease.EaseInOutBack)
                .SetIgnoreTimeScale()
                .OnUpdate(p => rect.AnchoredPosition = p);
        }
    }

    /// <summary>Goes at once.</summary>
    public override void Hide()
    {
        isVisible = false;
        slide?.Cancel();
        slide = null;
        SceneObject.SetActive(false);
    }

    public override void AdjustPositions()
    {
        if (panel is not null && GetComponent<RectTransform>() is { } own && panelSize.X > 0f)
        {
            var room = own.Size - new Vector2(40f, 40f);
            var width = Math.Min(panelSize.X, room.X);
            panel.SizeDelta = new Vector2(width, Math.Min(room.Y, panelSize.Y * panelSize.X / Math.Max(1f, width)));
        }
        base.AdjustPositions();
    }

    public void ShowWithoutTween()
    {
        slide?.Cancel();
        slide = null;
        SceneObject.SetActive(true);
        GetComponent<RectTransform>()?.AnchoredPosition = Vector2.Zero;
        panel?.AnchoredPosition = Vector2.Zero;
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Name == "HomeButton")
        {
            if (SoundFxManager.mInstance is { } sounds)
            {
                sounds.Play(sounds.buttonClickSound);
            }
            parentScreenController?.GotoMainMenu();
        }
    }
}
