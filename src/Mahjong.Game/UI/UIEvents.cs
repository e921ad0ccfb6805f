namespace Mahjong.Game.UI;

/// <summary>Interface-wide state: while a dialog is counted as visible, no button accepts a press.</summary>
public static class UIEvents
{
    public static int visibleDialogCount;

    internal static void ResetStatics() => visibleDialogCount = 0;
}
