using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>
/// Receives a button's reports: its click, an optional notice just before it, and requests to move keyboard
/// focus. A class with defaults, so that screens, sections, dialogs and planes override only what they use.
/// </summary>
public class IButtonHandler : Component
{
    /// <summary>Part of the contract; no button calls it.</summary>
    public virtual bool HandleButtonDown(GenericButton button) => false;

    public virtual void HandleButtonPreClick(GenericButton button)
    {
    }

    public virtual void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Log.Debug("IButtonHandler::HandleButtonClick " + button.Name);
    }

    /// <summary>True when the handler moved the focus itself; false lets the navigator use the button's neighbours.</summary>
    public virtual bool HandleTabbingLeft(GenericButton button) => false;

    public virtual bool HandleTabbingRight(GenericButton button) => false;

    public virtual bool HandleTabbingUp(GenericButton button) => false;

    public virtual bool HandleTabbingDown(GenericButton button) => false;
}
