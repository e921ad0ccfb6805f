using System.Collections;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tutorial;

/// <summary>
/// One message panel of the first-board tutorial. The board's events reach every step, active or not; a step
/// reports what happened through its handler lists, which the tutorial controller listens to.
/// </summary>
public class TutorialItem : IButtonHandler
{
    public delegate void TutorialStepCompletedCallback(TutorialItem step);

    public delegate void TutorialStepClosedCallback(TutorialItem step);

    public delegate void TilesMatchedCallback(TutorialItem step);

    public delegate void TileSelectedCallback(TutorialItem step);

    public delegate void BlockedTileSelectedCallback(TutorialItem step);

    public delegate void StepActivatedCallback(TutorialItem step);

    public delegate void StepCloseButtonClickedCallback(TutorialItem step);

    public delegate void StepHintButtonClickedCallback(TutorialItem step);

    public static ref BoardScreenController? boardScreenController => ref S.boardScreenController;
    public static ref TutorialArrowUp? arrowUp => ref S.arrowUp;
    public static ref Camera? myCamera => ref S.myCamera;
    public static ref float referenceSpriteWidth => ref S.referenceSpriteWidth;
    public static ref float referenceSpriteWidthScale => ref S.referenceSpriteWidthScale;

    public bool isActive;
    public int activateCount;
    public bool isCloseButtonClicked;
    public bool usesArrow;
    public BoxCollider? myCollider;
    public Routine? outAnimationCoroutine;

    public event TutorialStepCompletedCallback? stepCompletedCallback;
    public event TutorialStepClosedCallback? stepClosedCallback;
    public event TilesMatchedCallback? tilesMatchedCallback;
    public event TileSelectedCallback? tileSelectedCallback;
    public event BlockedTileSelectedCallback? blockedTileSelectedCallback;
    public event StepActivatedCallback? stepActivatedCallback;
    public event StepCloseButtonClickedCallback? stepCloseButtonClickedCallback;
    public event StepHintButtonClickedCallback? stepHintButtonClickedCallback;

    public override void HandleButtonClick(GenericButton button)
    {
        Log.Debug("TutorialItem::HandleButtonClick " + button.Name);
        CloseOnButton(button);
    }

    /// <summary>A "Close" or "Ok" button hides the panel at once and counts as closing it.</summary>
    protected bool CloseOnButton(GenericButton button)
    {
        if (!button.Name.Contains("Close", StringComparison.Ordinal) && !button.Name.Contains("Ok", StringComparison.Ordinal))
        {
            return false;
        }
        Deactivate(false);
        OnCloseButtonClicked();
        return true;
    }

    public override void OnCreated()
    {
        // A board of an earlier scene is gone: the step looks for the one of this scene.
        if (!Component.IsAlive(boardScreenController))
        {
            boardScreenController = SceneObject.FindObjectOfType<BoardScreenController>(includeInactive: true);
        }
        myCollider ??= GetComponent<BoxCollider>();
    }

    public override void OnFirstFrame()
    {
    }

    /// <summary>A tap on the panel itself closes it with its slide-out.</summary>
    public override void OnTouchDown()
    {
        OnCloseButtonClicked();
        Deactivate(true);
    }

    public virtual void OnHintButtonClicked()
    {
        Log.Debug("TutorialItem::OnHintButtonClicked " + Name);
        stepHintButtonClickedCallback?.Invoke(this);
    }

    public virtual void OnTileSelected()
    {
        Log.Debug("TutorialItem::OnTileSelected " + Name);
        tileSelectedCallback?.Invoke(this);
    }

    public virtual void OnBlockedTileSelected()
    {
        Log.Debug("TutorialItem::OnBlockedTileSelected " + Name);
        blockedTileSelectedCallback?.Invoke(this);
    }

    public virtual void OnTilesMatched()
    {
        Log.Debug("TutorialItem::OnTilesMatched " + Name);
        tilesMatchedCallback?.Invoke(this);
    }

    public virtual void OnCloseButtonClicked()
    {
        Log.Debug("TutorialItem::OnCloseButtonClicked() " + Name);
        isCloseButtonClicked = true;
        stepCloseButtonClickedCallback?.Invoke(this);
        stepClosedCallback?.Invoke(this);
    }

    public virtual void SetCamera(Camera? camera) => myCamera = camera;

    public virtual void SetBoardScreenController(BoardScreenController? board) => boardScreenController = board;

    public virtual void AdjustPositions(Camera? camera)
    {
    }

    public virtual void SetArrowUp(TutorialArrowUp? arrow) => arrowUp = arrow;

    public virtual void Reset()
    {
    }

    public virtual void Deactivate(bool useTween)
    {
        Log.Debug("TutorialItem::Deactivate() " + Name);
        isActive = false;
        if (!useTween || !SceneObject.ActiveSelf)
        {
            StopOutAnimation();
            SceneObject.SetActive(false);
            return;
        }
        StopOutAnimation();
        Tween.Cancel(SceneObject);
        outAnimationCoroutine = StartRoutine(OutAnimation());
    }

    public virtual void Activate()
    {
        Log.Debug("TutorialItem::Activate() " + Name + " isActive=" + isActive);
        StopOutAnimation();
        if (!isActive)
        {
            Tween.Cancel(SceneObject);
            Transform.LocalScale = Vector3.Zero;
            Tween.ScaleTo(SceneObject, Vector3.One, 1f).SetEase(Ease.EaseInQuad);
        }
        Transform.LocalPosition = Vector3.Zero;
        isActive = true;
        activateCount++;
        SceneObject.SetActive(true);
        stepActivatedCallback?.Invoke(this);
    }

    public override void OnEveryFrame()
    {
    }

    public void MarkStepAsComplete()
    {
        Log.Debug("TutorialItem::MarkStepAsComplete() " + Name);
        stepCompletedCallback?.Invoke(this);
        Deactivate(false);
    }

    /// <summary>Scales a face picture so that a face of the reference width shows at the reference scale.</summary>
    public void ScaleSpriteRenderer(Transform? picture, Sprite? sprite)
    {
        if (picture is null || sprite is null)
        {
            return;
        }
        var width = sprite.Bounds.Size.X;
        if (width <= 0f)
        {
            return;
        }
        var scale = referenceSpriteWidth / (width * 100f) * referenceSpriteWidthScale;
        Log.Debug("TutorialItem::ScaleSpriteRenderer pixelsPerUnit=" + sprite.PixelsPerUnit + " width=" + width + " scale=" + scale);
        picture.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>How far the slide-out moves the panel: 10 units, or further when that would leave part of it on the screen.</summary>
    public float SlideOutDistance()
    {
        if (!Component.IsAlive(myCamera) || myCamera is not { Orthographic: true } camera || myCollider is null)
        {
            return 10f;
        }
        var viewRight = camera.Transform.Position.X + (camera.OrthographicSize * camera.Aspect);
        var left = Transform.Position.X - (myCollider.Size.X * 0.5f * MathF.Abs(Transform.LossyScale.X));
        return MathF.Max(10f, viewRight - left);
    }

    private IEnumerator OutAnimation()
    {
        Tween.MoveBy(SceneObject, new Vector3(SlideOutDistance(), 0f, 0f), 1f).SetEase(Ease.EaseInQuad);
        yield return new WaitForSeconds(1f);
        // The slide's last step comes in the tweens' part of the frame, after this routine's: the panel goes
        // only once it has been drawn off the screen.
        while (Tween.IsTweening(SceneObject))
        {
            yield return null;
        }
        Log.Debug("OutAnimation step2");
        SceneObject.SetActive(false);
        outAnimationCoroutine = null;
    }

    private void StopOutAnimation()
    {
        if (outAnimationCoroutine is not null)
        {
            StopRoutine(outAnimationCoroutine);
            outAnimationCoroutine = null;
        }
    }

    private static SessionState S => GameSession.Current.TutorialItem;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public BoardScreenController? boardScreenController;
        public TutorialArrowUp? arrowUp;
        public Camera? myCamera;
        public float referenceSpriteWidth = 256f;
        public float referenceSpriteWidthScale = 0.78445357f;
    }
}
