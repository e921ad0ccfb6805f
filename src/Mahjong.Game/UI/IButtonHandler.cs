using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.UI;

/// <summary>The receiver of a button's reports: its click, a pre-click notice and requests to move focus.</summary>
public class IButtonHandler : Component
{
    public virtual bool HandleButtonDown(GenericButton button) => false;

    public virtual void HandleButtonPreClick(GenericButton button)
    {
    }

    public virtual void HandleButtonClick(GenericButton button) =>
        Log.Info("IButtonHandler::HandleButtonClick " + button.Name, this);

    public virtual bool HandleTabbingLeft(GenericButton button) => false;

    public virtual bool HandleTabbingRight(GenericButton button) => false;

    public virtual bool HandleTabbingUp(GenericButton button) => false;

    public virtual bool HandleTabbingDown(GenericButton button) => false;
}
