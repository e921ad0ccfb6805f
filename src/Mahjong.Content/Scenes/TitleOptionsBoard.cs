using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The options board of the title: the two volumes, the tile-set switch, the jukebox, the consent choice and
/// backup, which the options board carries out, the sign-up page when the game's settings offer it, and the close
/// button, which the title hears. Opened by the options icon.
/// </summary>
internal static class TitleOptionsBoard
{
    private static readonly Vector2 Size = new(560f, 760f);
    private static readonly Vector2 EntrySize = new(340f, OptionsBoardLook.RowHeight);

    public static Node Board(OptionsBoardController options, TitleScreenController screen)
    {
        ArgumentNullException.ThrowIfNull(options);
        var sound = new ScreenSliderBar();
        var music = new ScreenSliderBar();
        var tileSets = new ToggleButton();
        options.soundVolumeSlider = sound;
        options.musicVolumeSlider = music;
        options.autoAlternateTileSetToggle = tileSets;
        return OptionsBoardLook.ScreenBoard(options, Size,
            [
                TitleLook.Text("TitleText", "Options", TitleLook.Band(40f, 60f, 40f), 38, Ui.Ink, FontStyle.Bold),
                OptionsBoardLook.Slider("SoundVolume", "Sounds", 200f, sound, "OnSoundVolumeChanged"),
                OptionsBoardLook.Slider("MusicVolume", "Music", 120f, music, "OnMusicVolumeChanged"),
                OptionsBoardLook.Switch("AutoAlternateTileSetToggle", "Tile set changes by board", 40f, tileSets, options),
                TitleLook.Button("AudioOptionsButton", "Music and sounds", Entry(-40f), options, 22),
                TitleLook.Button("GDPRButton", "Privacy choices", Entry(-120f), options, 22),
                TitleLook.Button("BackupAndRestoreButton", "Backup and restore", Entry(-200f), options, 22),
                ClosingRow(options, screen),
            ],
            ["SoundVolume"], ["SoundVolume"], ["MusicVolume"], ["AutoAlternateTileSetToggle"], ["AudioOptionsButton"], ["GDPRButton"], ["BackupAndRestoreButton"],
            ["MailingListButton", "CloseOptionsDialogButton"]);
    }

    /// <summary>The sign-up button beside close, shown only when the game's settings offer it; close alone stands in the middle.</summary>
    internal static Node ClosingRow(OptionsBoardController options, IButtonHandler closer) => new("ClosingRow")
    {
        Rect = RectPreset.Centre(new Vector2(480f, OptionsBoardLook.RowHeight), new Vector2(0f, -280f)),
        Components = { new HorizontalLayoutGroup { Spacing = 16f, ChildAlignment = TextAnchor.MiddleCenter } },
        Children =
        {
            TitleLook.Button("MailingListButton", "News by e-mail", RectPreset.Centre(new Vector2(230f, OptionsBoardLook.RowHeight)), options, 22),
            TitleLook.Button("CloseOptionsDialogButton", "Close", RectPreset.Centre(new Vector2(200f, OptionsBoardLook.RowHeight)), closer, 24),
        },
    };

    private static RectPreset Entry(float y) => RectPreset.Centre(EntrySize, new Vector2(0f, y));
}
