namespace Mahjong.Game.Online;

/// <summary>Told when the error popup closes.</summary>
public interface ErrorDialogListener
{
    void OnPopupClosed();
}
