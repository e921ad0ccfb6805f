/*
 * Builds small interface trees from the kit's node expressions on an 800 by 600 headless screen
 * and checks where things land and which component instances end up in the tree. Each test creates
 * its host first, builds the canvas, then steps a frame before it reads sizes or sends clicks.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Kit;

public sealed class UiKitTests
{
    [Fact]
    public void A_dialog_written_as_one_expression_stands_where_its_presets_put_it_and_its_buttons_answer()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(800, 600);
        var clicks = new List<string>();
        Text message = null!;

        // The text component is assigned to message inside the expression, which lets the test
        // check later that the tree holds that very instance and not a copy.
        var root = Ui.Canvas("Dialogs", new Vector2(800f, 600f), sortingOrder: 10,
            Ui.DialogFrame("QuitDialog", "Quit?", new Vector2(400f, 300f),
                [new Node("Message") { Rect = RectPreset.Stretch(), Components = { (message = new Text { Value = "Leave the board?" }) } }],
                Ui.Button("Yes", "Yes", RectPreset.Centre(new Vector2(120f, 40f), new Vector2(-80f, 0f)), () => clicks.Add("yes")),
                Ui.Button("No", "No", RectPreset.Centre(new Vector2(120f, 40f), new Vector2(80f, 0f)), () => clicks.Add("no")))).Build();
        host.Step();

        var frame = root.FindChild("QuitDialog/Frame")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(400f, 300f), frame.Size);
        Assert.Equal(new Vector2(800f, 600f), root.FindChild("QuitDialog")!.GetComponent<RectTransform>()!.Size);
        Assert.Equal("Quit?", root.FindChild("QuitDialog/Frame/Title")!.GetComponent<Text>()!.Value);
        Assert.Same(message, root.FindChild("QuitDialog/Frame/Body/Message")!.GetComponent<Text>());
        Assert.Equal("No", root.FindChild("QuitDialog/Frame/Buttons/No/Label")!.GetComponent<Text>()!.Value);

        // The buttons' band stands clear above the frame's inner line: 46 up from the frame's bottom at y 150, 60 high.
        host.Click(new Vector2(480f, 226f));
        // The frame spans x 200 to 600 and y 150 to 450. The band's middle is 150 + 46 + 30 = 226,
        // and the buttons sit 80 either side of x 400, so 320 is Yes and 480 is No.
        host.Click(new Vector2(320f, 226f));
        // This point lies above the frame's top at 450 but inside the full-screen dialog, and must
        // add no answer.
        host.Click(new Vector2(400f, 560f));
        Assert.Equal(["no", "yes"], clicks);
    }

    [Fact]
    public void A_rectangle_handed_in_among_a_nodes_components_is_the_one_its_preset_places()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(800, 600);
        var menu = new RectTransform();

        var root = Ui.Canvas("Screen", new Vector2(800f, 600f), 0,
            new Node("Menu") { Rect = RectPreset.Centre(new Vector2(300f, 200f)), Components = { menu, new Image() } }).Build();
        host.Step();

        var placed = root.FindChild("Menu")!;
        // Single also proves that the node did not get a second rectangle beside the one handed
        // in.
        Assert.Same(menu, Assert.Single(placed.GetComponents<RectTransform>()));
        Assert.Equal(new Vector2(300f, 200f), menu.Size);
    }
}
