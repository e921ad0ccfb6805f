using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// Binds the interface button on its object to an operation by name on a target object, the way a template
/// binds its controls: a copy's widgets start without listeners, so the binding is made when the copy is.
/// </summary>
public class ClickMessage : Component
{
    public SceneObject? target;
    public string methodName = "";

    /// <summary>Sends the button's own object as the argument (for receivers that tell controls apart by name).</summary>
    public bool passOwnObject;

    public override void OnCreated()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(Send);
        }
    }

    public void Send()
    {
        if (target is not null && !string.IsNullOrEmpty(methodName))
        {
            target.SendMessage(methodName, passOwnObject ? SceneObject : null);
        }
    }
}
