using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The help board of the title: how to play in the cream frame, the back button at its top and along its bottom
/// the links (the consent choice, backup, thanks; support, the save-store revert and the language page when
/// they apply). Each press reports to the board by the button's name.
/// </summary>
public static class HelpBoardTemplate
{
    public const string HowToPlay =
        "Clear the board by taking the tiles off in matching pairs.\n\n"
        + "A tile is free when no tile lies on it and its left or right side is open. Tap two free tiles with the same face to take them off.\n\n"
        + "Stuck? A hint shows a pair you can take, and a shuffle deals the tiles that are left again.\n\n"
        + "With a keyboard or a remote, the arrows move between the tiles and the buttons, and Enter picks.";

    private static readonly Vector2 LinkSize = new(216f, 56f);

    public static Node Board(HelpBoardController help)
    {
        ArgumentNullException.ThrowIfNull(help);
        help.backupRestoreButton = new GenericButton { mButtonHandler = help };
        help.techSupportButton = new GenericButton { mButtonHandler = help };
        help.revertUpdateButton = new GenericButton { mButtonHandler = help };
        help.headerLanguageButtonsContainer = new RectTransform();
        var ink = Ui.Ink;
        var node = new Node("HelpBoard")
        {
            Rect = RectPreset.Stretch(),
            Active = false,
            Components = { help },
            Children =
            {
                new Node("BlackArea") { Rect = RectPreset.Stretch(), Components = { new Image { Color = Ui.Dimmer } } },
                TitleLook.Frame(24f,
                    TitleLook.Button("HomeButton", "Back", TitleLook.TopLeft(new Vector2(36f, -34f), new Vector2(124f, 60f)), help, 26),
                    TitleLook.Text("TitleText", "How to play", TitleLook.Band(34f, 60f, 150f), 36, ink, FontStyle.Bold),
                    new Node("HelpScrollingPlane")
                    {
                        Rect = new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(-120f, -112f - 176f)),
                        Children = { TitleLook.Text("Text", HowToPlay, RectPreset.Stretch(), 28, DialogLook.SoftInk, alignment: TextAnchor.UpperLeft) },
                    },
                    new Node("HelpScrollingPlaneBottomBar")
                    {
                        Rect = new RectPreset(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(-80f, 132f)),
                        Components = { new GridLayoutGroup { CellSize = LinkSize, Spacing = new Vector2(14f, 14f), ChildAlignment = TextAnchor.LowerCenter } },
                        Children =
                        {
                            TitleLook.Button("PrivacyPolicyButton", "Privacy policy", default, help, 21),
                            TitleLook.Button("GDPRButton", "Privacy choices", default, help, 21),
                            TitleLook.Button("BackupRestoreButton", "Backup", default, help.backupRestoreButton, 22),
                            TitleLook.Button("AcknowledgementsButton", "Thanks", default, help, 22),
                            TitleLook.Button("SupportButton", "Support", default, help.techSupportButton, 22),
                            TitleLook.Button("RevertSettingStoreToSaveManagerUpdateButton", "Undo save update", default, help.revertUpdateButton, 20),
                            new Node("HeaderLanguageButtons")
                            {
                                Components = { help.headerLanguageButtonsContainer },
                                Children = { TitleLook.Button("LanguageButton", "Languages", RectPreset.Stretch(), help, 22) },
                            },
                        },
                    }),
            },
        };
        return GameScene.WithKeys(node, ["HomeButton"],
            ["HomeButton"],
            ["PrivacyPolicyButton", "GDPRButton", "BackupRestoreButton", "AcknowledgementsButton", "SupportButton", "RevertSettingStoreToSaveManagerUpdateButton", "LanguageButton"]);
    }
}
