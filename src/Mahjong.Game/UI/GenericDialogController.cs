namespace Mahjong.Game.UI;

/// <summary>A slide-in dialog; the statics mark the last one shown.</summary>
public class GenericDialogController : IButtonHandler
{
    public static bool isDialogVisible;
    public static GenericDialogController? currentlyVisibleDialog;

    internal static void ResetStatics()
    {
        isDialogVisible = false;
        currentlyVisibleDialog = null;
    }
}
