using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.Title;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The options board of the title: the consent choice and backup, which the options board carries out, and its
/// close button, which the title hears. Opened by the options icon.
/// </summary>
internal static class TitleOptionsBoard
{
    private static readonly Vector2 Size = new(460f, 400f);
    private static readonly Vector2 EntrySize = new(320f, 66f);

    public static Node Board(OptionsBoardController options, TitleScreenController screen) => GameScene.WithKeys(new Node("OptionsBoard")
    {
        Rect = RectPreset.Stretch(),
        Active = false,
        Components = { options },
        Children =
        {
            new Node("BlackArea") { Rect = RectPreset.Stretch(), Components = { new Mahjong.Engine.UI.Image { Color = Ui.Dimmer } } },
            new Node("Panel")
            {
                Rect = RectPreset.Centre(Size),
                Children =
                {
                    TitleLook.Frame(0f,
                        TitleLook.Text("TitleText", "Options", TitleLook.Band(40f, 60f, 40f), 38, Ui.Ink, Mahjong.Engine.UI.FontStyle.Bold),
                        TitleLook.Button("GDPRButton", "Privacy choices", Entry(222f, EntrySize), options, 24),
                        TitleLook.Button("BackupAndRestoreButton", "Backup and restore", Entry(140f, EntrySize), options, 24),
                        TitleLook.Button("CloseOptionsDialogButton", "Close", Entry(44f, new Vector2(210f, 66f)), screen, 26)),
                },
            },
        },
    }, ["GDPRButton"], ["GDPRButton"], ["BackupAndRestoreButton"], ["CloseOptionsDialogButton"]);

    // Rows up from the frame's bottom edge.
    private static RectPreset Entry(float fromBottom, Vector2 size) =>
        new(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, fromBottom), size);
}
