using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// A part of the interface that slides between its hidden place (where the scene puts it) and the world
/// origin, polls the screen size so that subclasses can re-lay themselves out, and hands keyboard focus to a
/// first button. The base of screens, slide-in dialogs and menu boards.
/// </summary>
public class SectionController : IButtonHandler
{
    public int lastScreenWidth;
    public int lastScreenHeight;
    public Vector3 initialPosition;

    /// <summary>An operation of this object called on its first frame; empty for none.</summary>
    public string initialAction = "";

    public bool isVisible = true;

    /// <summary>True until the first show or hide, which therefore always runs its slide.</summary>
    public bool isFirstAction = true;

    public ButtonController? buttonController;
    public GenericButton? activeButton;

    public override bool HandleButtonDown(GenericButton button)
    {
        Log.Debug("SectionController::HandleButtonDown " + button.Name + " clicked");
        return false;
    }

    public override void HandleButtonPreClick(GenericButton button) => Log.Debug("SectionController::HandleButtonPreClick");

    public override void HandleButtonClick(GenericButton button) => Log.Debug("SectionController::HandleButtonClick " + button.Name + " clicked");

    public override void OnCreated() => initialPosition = Transform.Position;

    public override void OnFirstFrame()
    {
        if (!string.IsNullOrEmpty(initialAction))
        {
            Invoke(initialAction, 0f);
        }
    }

    public virtual void Hide()
    {
        if (!isVisible && !isFirstAction)
        {
            return;
        }
        isVisible = false;
        isFirstAction = false;
        Tween.Cancel(SceneObject);
        Tween.MoveTo(SceneObject, initialPosition, 0.5f).OnComplete(onDoneHiding);
    }

    public virtual void Deactivate()
    {
        SceneObject.SetActive(false);
        isVisible = false;
    }

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        if (isVisible && !isFirstAction)
        {
            return;
        }
        isVisible = true;
        isFirstAction = false;
        Tween.Cancel(SceneObject);
        Tween.MoveTo(SceneObject, new Vector3(0f, 0f, initialPosition.Z), 1.0f).OnComplete(onDoneShowing);
    }

    public virtual void ActivateButtonController()
    {
        buttonController = GetComponent<ButtonController>();
        if (buttonController is not null && activeButton is not null)
        {
            buttonController.UnhighlightAll();
            buttonController.SetActiveButton(activeButton);
        }
    }

    public override void OnEveryFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)
        {
            AdjustPositions();
        }
    }

    public virtual void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }

    public virtual void onDoneHiding() => Deactivate();

    public virtual void onDoneShowing()
    {
    }

    public virtual bool IsVisible() => isVisible;

    public virtual void ShowTitleBoard()
    {
    }
}
