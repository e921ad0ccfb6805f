/*
 * Builds the title's info board for a controller that the caller supplies. Board creates the panel
 * transform and the version text, stores them in the controller and places the same instances in
 * the tree, so later changes through the controller reach the screen. The board starts inactive,
 * and the returned Node is not built yet.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens;

namespace Mahjong.Content.Templates;

/// <summary>The title's info board: about the game and its version in the cream frame, with a button back to the menu.</summary>
public static class InfoBoardTemplate
{
    public const string About =
        "Six thousand boards, from a gentle first game to tall, tangled stacks.\n\n"
        + "Your progress is kept on this device; How to play has a backup for it.\n\n"
        + "The tile faces are drawn with the Noto CJK fonts, under the SIL Open Font License.";

    /// <summary>
    /// Sets both the panel's rectangle and the controller's panelSize. The text loses 120 units of
    /// width and 260 of height, leaving 640 by 260 between the version line and the button, whose
    /// top is at 40 + 66 = 106 above the bottom.
    /// </summary>
    private static readonly Vector2 Size = new(760f, 520f);

    /// <summary>
    /// Throws on a null controller before anything is changed.
    /// </summary>
    public static Node Board(InfoBoardController info)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.panel = new RectTransform();
        info.panelSize = Size;
        // Starts empty: the version has to be written through this field, as nothing here supplies
        // it.
        info.versionText = new Text { Value = "", FontSize = 22, Color = DialogLook.SoftInk, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };
        var node = new Node("InfoBoard")
        {
            Rect = RectPreset.Stretch(),
            Active = false,
            Components = { info },
            Children =
            {
                new Node("BlackArea") { Rect = RectPreset.Stretch(), Components = { new Image { Color = Ui.Dimmer } } },
                new Node("Panel")
                {
                    Rect = RectPreset.Centre(Size),
                    Components = { info.panel },
                    Children =
                    {
                        TitleLook.Frame(0f,
                            TitleLook.Text("TitleText", "Mahjong Solitaire", TitleLook.Band(40f, 56f, 40f), 38, Ui.Ink, FontStyle.Bold),
                            new Node("VersionText") { Rect = TitleLook.Band(96f, 32f, 40f), Components = { info.versionText } },
                            TitleLook.Text("Text", About, new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(-120f, -140f - 120f)), 23, DialogLook.SoftInk),
                            TitleLook.Button("HomeButton", "Back", new RectPreset(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(210f, 66f)), info, 26)),
                    },
                },
            },
        };
        // The back key is the title's: over this board it asks before leaving, as on the menu.
        return GameScene.WithKeys(node, ["HomeButton"], ["HomeButton"]);
    }
}
