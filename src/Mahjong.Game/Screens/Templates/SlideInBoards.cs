/*
 * Moves the win and pause boards on and off the screen. Both controllers switch their object on or
 * off and leave the motion to SlidingBoards, which targets the middle for showing and a point
 * below the current position for hiding. The win board also starts and stops its particles along
 * the way.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Templates;

/// <summary>A win board that slides in to the middle of the screen with its particles and drops away when hidden.</summary>
public class WinBoardController : ScreenController
{
    public GameScreenController? gameScreenController;
    public Vector3 cameraOriginalPosition;
    public Camera? activeCamera;
    public ParticleSystem? particle;

    /// <summary>
    /// The search covers inactive objects, so the game screen is found even while it is switched
    /// off.
    /// </summary>
    public override void OnCreated() => gameScreenController = SceneObject.FindObjectOfType<GameScreenController>(includeInactive: true);

    public override void OnFirstFrame()
    {
        particle = Util.FindInChildren(SceneObject, "Particle")?.GetComponent<ParticleSystem>();
        // Keeps the particles quiet until Show plays them; a board without a "Particle" child
        // works without them.
        particle?.Stop();
    }

    public override void Show()
    {
        SceneObject.SetActive(true);
        particle?.Play();
        SlidingBoards.SlideIn(SceneObject);
    }

    public override void Hide()
    {
        SceneObject.SetActive(false);
        particle?.Stop();
        SlidingBoards.DropBy(SceneObject, 120f);
    }

    /// <summary>
    /// Only places the board: it neither activates it nor plays sound or particles.
    /// </summary>
    public void ShowWithoutTween() => SlidingBoards.PlaceInMiddle(SceneObject);

    public override void HandleButtonClick(GenericButton button)
    {
    }
}

/// <summary>A pause board: slides in to the middle of the screen and drops away when hidden.</summary>
public class PauseBoardController : ScreenController
{
    public GameScreenController? gameScreenController;

    public override void OnCreated() => gameScreenController = SceneObject.FindObjectOfType<GameScreenController>(includeInactive: true);

    public override void OnFirstFrame()
    {
    }

    public override void Show()
    {
        SceneObject.SetActive(true);
        SlidingBoards.SlideIn(SceneObject);
    }

    public override void Hide()
    {
        SceneObject.SetActive(false);
        SlidingBoards.DropBy(SceneObject, 220f);
    }

    /// <summary>
    /// Activates the board and puts it in place at once, with no sliding sound.
    /// </summary>
    public void ShowWithoutTween()
    {
        SceneObject.SetActive(true);
        SlidingBoards.PlaceInMiddle(SceneObject);
    }

    public override void HandleButtonClick(GenericButton button)
    {
    }
}

/// <summary>The moves the slide-in boards share, all on real time.</summary>
internal static class SlidingBoards
{
    public static void SlideIn(SceneObject board)
    {
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(sounds.menuSlidingSound);
        }
        // Starts from wherever the board stands and keeps its depth. Ignoring the time scale lets
        // the slide run even when game time is stopped, as a pause needs.
        Tween.MoveTo(board, new Vector3(0f, 0f, board.Transform.Position.Z), 0.5f).SetEase(Ease.EaseInOutBack).SetIgnoreTimeScale();
    }

    /// <summary>
    /// The drop is measured from the present height, while X is set to the centre: a board at Y 0
    /// with distance 120 heads for -120, and another call from there would head for -240.
    /// </summary>
    public static void DropBy(SceneObject board, float distance)
    {
        var position = board.Transform.Position;
        Tween.MoveTo(board, new Vector3(0f, position.Y - distance, position.Z), 3.5f).SetEase(Ease.EaseOutElastic).SetIgnoreTimeScale();
    }

    public static void PlaceInMiddle(SceneObject board) =>
        board.Transform.Position = new Vector3(0f, 0f, board.Transform.Position.Z);
}
