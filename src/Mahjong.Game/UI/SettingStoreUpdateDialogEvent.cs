namespace Mahjong.Game.UI;

/// <summary>A report of the store-conversion dialog, passing the dialog.</summary>
public delegate void SettingStoreUpdateDialogEvent(SettingStoreUpdateDialog dialog);
