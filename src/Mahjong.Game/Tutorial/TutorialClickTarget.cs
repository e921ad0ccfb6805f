/*
 * Passes its own scene object to the assigned callback, both on a mouse click and when the
 * button's zoom-out ends. With no callback assigned, either path does nothing further.
 */
using Mahjong.Engine;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tutorial;

/// <summary>A tap target of the tutorial that reports its own object to a callback.</summary>
public class TutorialClickTarget : RubberButton
{
    public delegate void TutorialClickTargetCallback(SceneObject target);

    public bool isActive;
    public TutorialClickTargetCallback? clickCallbackFunction;

    public override void OnFirstFrame() => base.OnFirstFrame();

    public override void OnCreated()
    {
        base.OnCreated();
        isActive = false;
    }

    public override void OnEveryFrame()
    {
    }

    public override void DoneZoomOut()
    {
        // The down state is hidden before the callback runs, so the callback finds the button
        // already out of its pressed look.
        HideDownState();
        FireCallbackFunction();
    }

    public void FireCallbackFunction() => clickCallbackFunction?.Invoke(SceneObject);

    public void OnMouseClick() => FireCallbackFunction();

    public void Activate(bool isActive, object? param, float delayTimeInSecond)
    {
    }

    public void Deactivate() => isActive = false;

    public void Reset()
    {
    }

    public void Activate() => isActive = true;
}
