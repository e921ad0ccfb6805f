using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The options board of the level selection, on a screen canvas over the grid: the two volumes, the tile-set and
/// more-statistics switches, the consent choice, the progress reset (the shared confirmation), backup, the sign-up
/// page when the game's settings offer it, and the close button, which the screen hears.
/// </summary>
internal static class LevelSelectOptionsBoard
{
    public const string ResetConfirmName = "ResetGameConfirmDialog";

    private static readonly Vector2 Size = new(560f, 760f);

    public static Node Board(OptionsBoardController options, DynamicLevelSelectScreenController screen)
    {
        ArgumentNullException.ThrowIfNull(options);
        var sound = new ScreenSliderBar();
        var music = new ScreenSliderBar();
        var tileSets = new ToggleButton();
        var moreStat = new MoreStatToggleButton();
        options.soundVolumeSlider = sound;
        options.musicVolumeSlider = music;
        options.autoAlternateTileSetToggle = tileSets;
        options.moreStatToggle = moreStat;
        return OptionsBoardLook.ScreenBoard(options, Size,
            [
                TitleLook.Text("TitleText", "Options", TitleLook.Band(36f, 56f, 40f), 36, Ui.Ink, FontStyle.Bold),
                OptionsBoardLook.Slider("SoundVolume", "Sounds", 200f, sound, "OnSoundVolumeChanged"),
                OptionsBoardLook.Slider("MusicVolume", "Music", 120f, music, "OnMusicVolumeChanged"),
                OptionsBoardLook.Switch("AutoAlternateTileSetToggle", "Tile set changes by board", 40f, tileSets, options),
                OptionsBoardLook.Switch("MoreStatToggleButton", "More statistics on the boards", -40f, moreStat, options),
                TitleLook.Button("GDPRButton", "Privacy choices", RectPreset.Centre(new Vector2(228f, OptionsBoardLook.RowHeight), new Vector2(-120f, -120f)), options, 22),
                TitleLook.Button("ResetGameButton", "Reset progress", RectPreset.Centre(new Vector2(228f, OptionsBoardLook.RowHeight), new Vector2(120f, -120f)), options, 22),
                TitleLook.Button("BackupAndRestoreButton", "Backup and restore", RectPreset.Centre(new Vector2(340f, OptionsBoardLook.RowHeight), new Vector2(0f, -200f)), options, 22),
                TitleOptionsBoard.ClosingRow(options, screen),
            ],
            ["SoundVolume"], ["SoundVolume"], ["MusicVolume"], ["AutoAlternateTileSetToggle"], ["MoreStatToggleButton"], ["GDPRButton", "ResetGameButton"],
            ["BackupAndRestoreButton"], ["MailingListButton", "CloseOptionsDialogButton"]);
    }

    /// <summary>The shared reset confirmation the options board opens; its yes clears the progress.</summary>
    public static Node ResetConfirm(UIEvents events) => TitlePromptTemplate.Prompt(ResetConfirmName, "Reset all progress?",
        "Every board's wins, times and statistics are cleared. This cannot be undone.",
        events.ResetGameConfirmDialogEvent, ("YesButton", "Reset"), ("NoButton", "Keep"));
}
