using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.DebugTools;

/// <summary>One switch row of the debug screen; its object's name is the row's key.</summary>
public class DebugListItem : Component
{
    public Toggle? toggleButton;

    /// <summary>A row that only makes sense beside the editor; it hides itself.</summary>
    public bool editorOnly;

    public override void OnCreated()
    {
        if (editorOnly)
        {
            SceneObject.SetActive(false);
        }
    }

    public override void OnFirstFrame()
    {
        if (toggleButton is null)
        {
            Log.Error(Name + " is missing toggleButton ", this);
        }
    }

    /// <summary>Sets the toggle, which calls its bound operation when the value changes.</summary>
    public void SetOn(bool isOn)
    {
        Log.Debug("DebugListItem " + Name + " SetIsOn()", this);
        toggleButton?.SetIsOn(isOn, notify: true);
    }

    public bool IsOn() => toggleButton?.IsOn ?? false;
}
