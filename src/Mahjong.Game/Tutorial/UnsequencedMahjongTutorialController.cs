using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.Tutorial;

/// <summary>
/// The first-board tutorial that follows the player's own order of play: the message shown depends on the
/// matches made so far and on what was just pressed. Closed messages stay closed.
/// </summary>
public class UnsequencedMahjongTutorialController : MahjongTutorialController
{
    public TutorialItem? makeFirstMatchStep;
    public TutorialItem? keepMakingMatchesStep;
    public TutorialItem? getHintsStep;
    public TutorialItem? matchAllToWinStep;
    public TutorialItem? blockedTileSelectedStep;
    public int matchesCount;

    public override void OnEveryFrameLate() => base.OnEveryFrameLate();

    public override void OnFitCameraToTargetResizeEvent()
    {
        Log.Debug("UnsequencedMahjongTutorialController::OnFitCameraToTargetResizeEvent()");
        base.OnFitCameraToTargetResizeEvent();
    }

    public override void OnCreated()
    {
        Log.Debug("UnsequencedMahjongTutorialController::OnCreated()");
        base.OnCreated();
    }

    /// <summary>Nothing shows until the board, once ready, restarts the tutorial.</summary>
    public override void OnFirstFrame() => Log.Debug("UnsequencedMahjongTutorialController::OnFirstFrame()");

    public override bool ActivateCurrentStep()
    {
        Log.Debug("UnsequencedMahjongTutorialController::ActivateCurrentStep() currentStepIndex=" + currentStepIndex);
        return true;
    }

    public override bool GotoNextStep()
    {
        Log.Debug("UnsequencedMahjongTutorialController::GotoNextStep()");
        return true;
    }

    public override void OnBlockedTileSelectedCallback(TutorialItem step) =>
        Log.Debug("UnsequencedMahjongTutorialController::OnBlockedTileSelectedCallback()");

    public override void Interrupt()
    {
        Log.Debug("UnsequencedMahjongTutorialController::Interrupt()");
        base.Interrupt();
    }

    public override void OnStepClosedCallback(TutorialItem step)
    {
        Log.Debug("UnsequencedMahjongTutorialController::OnStepClosedCallback()");
        base.OnStepClosedCallback(step);
    }

    public override void OnStepActivatedCallback(TutorialItem step)
    {
        Log.Debug("UnsequencedMahjongTutorialController::OnStepActivatedCallback()");
        activeStep = step;
        AdjustPositions();
    }

    public override void OnStepCompletedCallback(TutorialItem step)
    {
        Log.Debug("UnsequencedMahjongTutorialController::OnStepCompletedCallback()");
        base.OnStepCompletedCallback(step);
    }

    public override void OnDestroyed() => base.OnDestroyed();

    /// <summary>Shows the first-match message again; the count of matches goes on from where it was.</summary>
    public override void Restart()
    {
        Log.Debug("UnsequencedMahjongTutorialController::Restart()");
        Deactivate();
        activeStep = makeFirstMatchStep;
        if (makeFirstMatchStep is { } first)
        {
            first.activateCount = 0;
            first.Activate();
        }
    }

    public override void OnTileSelected()
    {
        Log.Debug("UnsequencedMahjongTutorialController::OnTileSelected() hasMadeTheFirstMatch=" + (matchesCount > 0));
        if (matchesCount == 0)
        {
            activeStep = makeFirstMatchStep;
            makeFirstMatchStep?.OnTileSelected();
        }
        else
        {
            activeStep = GetStepForMatchOrTileSelection();
        }
        activeStep?.Activate();
        DeactivateNonCurrentlyActiveSteps();
    }

    public override void OnTilesMatched()
    {
        Log.Debug("UnsequencedMahjongTutorialController::OnTilesMatched()");
        matchesCount++;
        activeStep = GetStepForMatchOrTileSelection();
        activeStep?.Activate();
        DeactivateNonCurrentlyActiveSteps();
    }

    public override void OnBlockedTileSelected()
    {
        Log.Debug("UnsequencedMahjongTutorialController::OnBlockedTileSelected()");
        activeStep = blockedTileSelectedStep;
        blockedTileSelectedStep?.OnBlockedTileSelected();
        blockedTileSelectedStep?.Activate();
        DeactivateNonCurrentlyActiveSteps();
    }

    public override void OnHintButtonClicked()
    {
        Log.Debug("UnsequencedMahjongTutorialController::OnHintButtonClicked() hasMadeTheFirstMatch=" + (matchesCount > 0));
        getHintsStep?.Deactivate(true);
        DeactivateNonCurrentlyActiveSteps();
    }

    /// <summary>The bottom band fitted to the safe area's width, its centre half a scaled panel above the safe area's bottom.</summary>
    public override void AdjustPositions()
    {
        Log.Debug("UnsequencedMahjongTutorialController::AdjustPositions()");
        if (!Component.IsAlive(myCamera) || panelBottom is null)
        {
            RememberScreen();
            return;
        }
        var camera = myCamera!;
        var safe = Screen.SafeArea;
        var depth = camera.WorldToScreenPoint(Transform.Position).Z;
        var b = camera.ScreenToWorldPoint(new Vector3(safe.Center.X, safe.YMin, depth)).Y;
        var xLeft = camera.ScreenToWorldPoint(new Vector3(safe.XMin, safe.YMin, depth)).X;
        var xRight = camera.ScreenToWorldPoint(new Vector3(safe.XMax, safe.YMin, depth)).X;
        var span = xRight - xLeft;
        Transform.LocalScale = Vector3.One;
        var box = panelBottom.GetComponent<BoxCollider>()?.Size ?? Vector3.Zero;
        var s = FitScale(box.X, span);
        Transform.LocalScale = new Vector3(s, s, 1f);
        var height = activeStep?.myCollider?.Size.Y ?? box.Y;
        panelBottom.Transform.Position = new Vector3(camera.Transform.Position.X, b + (s * height / 2f), Transform.Position.Z);
        RememberScreen();
        foreach (var step in AllSteps().ToArray())
        {
            step.AdjustPositions(myCamera);
        }
    }

    public override void Deactivate()
    {
        Log.Debug("UnsequencedMahjongTutorialController::Deactivate()");
        base.Deactivate();
    }

    public override void Activate()
    {
        Log.Debug("UnsequencedMahjongTutorialController::Activate()");
        base.Activate();
    }

    public override void OnEveryFrame() => base.OnEveryFrame();

    /// <summary>The message for the matches made so far; none once the player closed it or it has had its turn.</summary>
    public TutorialItem? GetStepForMatchOrTileSelection() => matchesCount switch
    {
        <= 2 => keepMakingMatchesStep is { isCloseButtonClicked: false } keep ? keep : null,
        3 => getHintsStep is { activateCount: 0 } hints ? hints : null,
        4 => matchAllToWinStep is { isCloseButtonClicked: false } all ? all : null,
        _ => null,
    };

    /// <summary>Lowered by 0.01 while too wide, and once more after it fits (a band that fits at 0.90 gets 0.89).</summary>
    internal static float FitScale(float width, float span)
    {
        if (width <= span)
        {
            return 1f;
        }
        // Counted in whole hundredths: a float stepped down by 0.01 drifts and would miss the exact fit.
        var hundredths = 100;
        while (hundredths > 0 && width * hundredths > span * 100f)
        {
            hundredths--;
        }
        return (hundredths - 1) / 100f;
    }

    /// <summary>
    /// One message on the screen at a time: those a shown message replaces go at once, and only with none to
    /// replace them do they slide out.
    /// </summary>
    private void DeactivateNonCurrentlyActiveSteps()
    {
        Log.Debug("UnsequencedMahjongTutorialController::DeactivateNonCurrent()");
        var replaced = activeStep is { isActive: true };
        foreach (var step in steps)
        {
            if (step is not null && !ReferenceEquals(step, activeStep))
            {
                step.Deactivate(!replaced);
            }
        }
        if (activeStep is { usesArrow: false })
        {
            arrowUp?.Hide();
        }
    }
}
