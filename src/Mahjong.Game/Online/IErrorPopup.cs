namespace Mahjong.Game.Online;

/// <summary>The error popup as the error listener sees it: the interface's dialog implements it.</summary>
public interface IErrorPopup
{
    void ShowNow(string title, string message, bool shouldShowBackupSection, ErrorDialogListener? listener);
}
