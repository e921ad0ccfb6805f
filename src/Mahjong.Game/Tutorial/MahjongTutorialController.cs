/*
 * Runs a tutorial as an ordered array of steps plus optional steps that can interrupt it. On
 * creation it subscribes to the callbacks of all steps and hands them the board controller, camera
 * and arrow; on the first frame it starts at index 0. Presses, hints and matches are forwarded to
 * all steps, and the steps answer through callbacks: a completion schedules the move to the next
 * index, a blocked tile swaps in the explanation step. Separately, it places the bottom panel
 * again whenever the screen size changes and tells callers whether a press landed on the tutorial.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Game.Tutorial;

/// <summary>
/// The first-board tutorial: its steps in a fixed sequence, one step per match. The board feeds it the
/// player's presses and matches, asks it whether a press was its own, and leaves room for its panels.
/// </summary>
public class MahjongTutorialController : Component
{
    /// <summary>The resource the board loads when its scene has no tutorial.</summary>
    public const string ResourceName = "MahjongTutorialController";

    /// <summary>Part of the name of the band the tutorial covers; a press on it is the tutorial's.</summary>
    public const string PanelBottomName = "TutorialPanelBottom";

    /// <summary>
    /// Order is the playing order. An empty entry is skipped when events are forwarded, but when
    /// the index reaches it nothing is shown, just as at the end.
    /// </summary>
    public TutorialItem?[] steps = [];
    public TutorialItem?[]? optionalSteps;
    public int currentStepIndex;
    /// <summary>
    /// The step activated last. Deactivation and the end of the sequence leave it set, so a value
    /// here does not prove that a step is showing.
    /// </summary>
    public TutorialItem? activeStep;
    public TutorialArrowUp? arrowUp;
    public Camera? myCamera;
    public SceneObject? panelTop;
    public SceneObject? panelBottom;
    public BoardScreenController? boardScreenController;
    public float lastScreenWidth;
    public float lastScreenHeight;
    /// <summary>
    /// Set when a step reports its close button, and cleared when a step next reports its
    /// activation.
    /// </summary>
    public bool hasJustClickedCloseButton;

    public override void OnEveryFrameLate()
    {
        // The remembered size starts at zero, so the first late frame with a real screen size also
        // places the panel.
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)
        {
            AdjustPositions();
        }
    }

    public virtual void ShowArrowUp(Vector3 position) => arrowUp?.Show(position);

    /// <summary>Whether the press went to an active panel or the band the tutorial covers.</summary>
    public virtual bool IsHit(Camera? theCamera)
    {
        if (!Component.IsAlive(myCamera))
        {
            return false;
        }
        var hits = Physics.RaycastAll(myCamera!.ScreenPointToRay(Input.MousePosition));
        Log.Debug("hits length " + hits.Length);
        // The whole list of hits is searched, so a panel counts even when another collider lies in
        // front of it.
        foreach (var hit in hits)
        {
            var obj = hit.Collider.SceneObject;
            Log.Debug("hit " + obj.Name);
            if (obj.GetComponent<TutorialItem>() is not null || obj.Name.Contains(PanelBottomName, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The camera fitting's message after a resize.</summary>
    public virtual void OnFitCameraToTargetResizeEvent() => AdjustPositions();

    /// <summary>The bottom band's centre half its height above the safe area's bottom, where the board leaves it room.</summary>
    public virtual void AdjustPositions()
    {
        if (Component.IsAlive(myCamera) && panelBottom is not null)
        {
            var camera = myCamera!;
            var safe = Screen.SafeArea;
            // ScreenToWorldPoint needs a distance from the camera; taking this object's own keeps
            // the converted point in the tutorial's plane.
            var depth = camera.WorldToScreenPoint(Transform.Position).Z;
            var bottom = camera.ScreenToWorldPoint(new Vector3(safe.Center.X, safe.YMin, depth));
            // With a safe area bottom at world Y -5 and a band 2 high, the centre lands at -4, so
            // the band's lower edge sits on -5.
            panelBottom.Transform.Position = new Vector3(camera.Transform.Position.X, bottom.Y + (GetBottomHeight() * 0.5f), Transform.Position.Z);
        }
        // Runs even when there is no camera or panel; otherwise the size check would call this
        // method again on every frame.
        RememberScreen();
    }

    public override void OnCreated()
    {
        boardScreenController = SceneObject.FindObjectOfType<BoardScreenController>(includeInactive: true);
        foreach (var canvas in GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            // Overlay canvases draw without a camera, so only the other render modes are given
            // one.
            if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay && myCamera is not null)
            {
                canvas.WorldCamera = myCamera;
            }
        }
        foreach (var step in AllSteps())
        {
            step.stepActivatedCallback += OnStepActivatedCallback;
            step.stepClosedCallback += OnStepClosedCallback;
            step.stepCloseButtonClickedCallback += OnStepCloseButtonClickedCallback;
            step.stepCompletedCallback += OnStepCompletedCallback;
            step.blockedTileSelectedCallback += OnBlockedTileSelectedCallback;
            step.SetBoardScreenController(boardScreenController);
            step.SetCamera(myCamera);
            step.SetArrowUp(arrowUp);
            // The steps start hidden; Restart shows the first one on the first frame.
            step.Deactivate(false);
        }
    }

    /// <summary>Shows the step at the current index; false, showing nothing, once the sequence has ended.</summary>
    public virtual bool ActivateCurrentStep()
    {
        Log.Debug("MahjongTutorialController::ActivateCurrentStep() currentStepIndex=" + currentStepIndex);
        Deactivate();
        if (currentStepIndex < 0 || currentStepIndex >= steps.Length || steps[currentStepIndex] is not { } step)
        {
            return false;
        }
        // Set before Activate, so code that runs during activation already finds the new step
        // here.
        activeStep = step;
        step.Activate();
        return true;
    }

    public virtual void OnHintButtonClicked()
    {
        Log.Debug("MahjongTutorialController::OnHintButtonClicked()");
        ForEachStep(static s => s.OnHintButtonClicked());
    }

    public virtual void OnTileSelected()
    {
        Log.Debug("MahjongTutorialController::OnTileSelected()");
        ForEachStep(static s => s.OnTileSelected());
    }

    public virtual void OnBlockedTileSelected()
    {
        Log.Debug("MahjongTutorialController::OnBlockedTileSelected()");
        ForEachStep(static s => s.OnBlockedTileSelected());
    }

    public virtual void OnTilesMatched()
    {
        Log.Debug("MahjongTutorialController::OnTilesMatched()");
        ForEachStep(static s => s.OnTilesMatched());
    }

    public virtual void OnStepCloseButtonClickedCallback(TutorialItem step) => hasJustClickedCloseButton = true;

    /// <summary>A blocked tile was pressed: the sequence pauses behind the blocked-tile explanations until the next match.</summary>
    public virtual void OnBlockedTileSelectedCallback(TutorialItem step)
    {
        Log.Debug("MahjongTutorialController::OnBlockedTileSelectedCallback()");
        // currentStepIndex stays as it is, so an interruption at index 2 is followed by step 3 at
        // the next GotoNextStep.
        Interrupt();
        foreach (var optional in optionalSteps ?? [])
        {
            if (optional is TutorialItem_BlockedTileSelected blocked)
            {
                // If several optional steps have this type, all are activated and the last one
                // stays in activeStep.
                activeStep = blocked;
                blocked.Activate();
            }
        }
    }

    public virtual void Interrupt()
    {
        Log.Debug("MahjongTutorialController::Interrupt()");
        DeactivateAllSteps();
    }

    public virtual void OnStepClosedCallback(TutorialItem step) => Log.Debug("MahjongTutorialController::OnStepClosedCallback()");

    public virtual void OnStepActivatedCallback(TutorialItem step)
    {
        hasJustClickedCloseButton = false;
        Log.Debug("MahjongTutorialController::OnStepActivatedCallback()");
    }

    /// <summary>Completions within a quarter second advance the sequence once.</summary>
    public virtual void OnStepCompletedCallback(TutorialItem step)
    {
        Log.Debug("MahjongTutorialController::OnStepCompletedCallback()");
        // Dropping the pending call restarts the wait: completions at 0 and 0.2 seconds give a
        // single advance, at 0.45.
        CancelInvoke(nameof(GotoNextStep));
        Invoke(nameof(GotoNextStep), 0.25f);
    }

    public override void OnFirstFrame() => Restart();

    public override void OnDestroyed()
    {
    }

    public virtual bool GotoNextStep()
    {
        // The index may run past the last step; ActivateCurrentStep then hides everything and
        // shows nothing.
        currentStepIndex++;
        Log.Debug("MahjongTutorialController::GotoNextStep() currentStepIndex=" + currentStepIndex);
        ActivateCurrentStep();
        return true;
    }

    public virtual float GetBottomHeight() => BoxHeight(panelBottom);

    public virtual float GetTopHeight() => BoxHeight(panelTop);

    public virtual void Restart()
    {
        Log.Debug("MahjongTutorialController::Restart()");
        currentStepIndex = 0;
        ActivateCurrentStep();
    }

    public virtual void Deactivate()
    {
        Log.Debug("MahjongTutorialController::Deactivate(),  currentStepIndex=" + currentStepIndex);
        DeactivateAllSteps();
    }

    public virtual void Activate()
    {
    }

    public override void OnEveryFrame()
    {
    }

    /// <summary>The steps of the sequence, then the optional ones, without empty entries.</summary>
    protected IEnumerable<TutorialItem> AllSteps()
    {
        foreach (var step in steps)
        {
            if (step is not null)
            {
                yield return step;
            }
        }
        foreach (var step in optionalSteps ?? [])
        {
            if (step is not null)
            {
                yield return step;
            }
        }
    }

    protected void RememberScreen()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }

    private void ForEachStep(Action<TutorialItem> call)
    {
        // The copy fixes the list before the calls, since a step may call back into this
        // controller while it handles the event.
        foreach (var step in AllSteps().ToArray())
        {
            call(step);
        }
    }

    private void DeactivateAllSteps()
    {
        // Optional steps are included, so moving on also closes a blocked-tile explanation.
        foreach (var step in AllSteps())
        {
            step.Deactivate(false);
        }
    }

    /// <summary>
    /// A missing panel or one without a box collider counts as height 0.
    /// </summary>
    private static float BoxHeight(SceneObject? panel) => panel?.GetComponent<BoxCollider>()?.Size.Y ?? 0f;
}
