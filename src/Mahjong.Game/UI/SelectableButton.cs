using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>A choice among several (a tile set, a background): it clicks at the press, with no pulse, and can show a "SelectedState" mark.</summary>
public class SelectableButton : RubberButton
{
    public SceneObject? selectedStateLayer;

    public override void OnCreated()
    {
        base.OnCreated();
        selectedStateLayer = SceneObject.FindChild("SelectedState");
        selectedStateLayer?.SetActive(false);
    }

    public override void OnTouchDown()
    {
        if (isMouseDown || UIEvents.visibleDialogCount > 0)
        {
            return;
        }
        Log.Debug("SelectableButton::OnTouchDown " + Name);
        if (SoundFxManager.mInstance is { } sounds)
        {
            sounds.Play(sounds.buttonClickSound);
        }
        ZoomIn();
    }

    /// <summary>No pulse: the click is delivered at once.</summary>
    public override void ZoomIn() => DoneZoomOut();

    public void ShowSelectedState() => selectedStateLayer?.SetActive(true);

    public void HideSelectedState() => selectedStateLayer?.SetActive(false);
}
