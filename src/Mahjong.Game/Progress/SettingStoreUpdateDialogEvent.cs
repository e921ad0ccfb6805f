namespace Mahjong.Game.Progress;

/// <summary>Something happened in the conversion dialog; the handler gets the dialog.</summary>
public delegate void SettingStoreUpdateDialogEvent(SettingStoreUpdateDialog dialog);
