namespace Mahjong.Game.Progress;

/// <summary>A run of the updater has reached a milestone; the handler gets the updater.</summary>
public delegate void SettingStoreUpdaterEvent(SettingStoreUpdater updater);
