/*
 * Tests a scene's back key, fed as raw key events or triggered through OnClick. The constructor
 * loads a starting scene and only then begins to record loads, so the list holds just what the
 * tests cause. Each test gives its components a first frame, triggers the key and runs ten more
 * frames, enough for an unwanted second load to appear in the list.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

/// <summary>A scene's back key: it loads its scene once however it is pressed, or asks whether to leave.</summary>
public sealed class EscapeEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _loaded = [];

    public EscapeEventTests()
    {
        _host.Scenes.Register("Here", _ => { });
        _host.Scenes.Register("There", _ => { });
        _host.LoadScene("Here");
        // Subscribed after "Here" was loaded, which keeps that load out of the list and lets the
        // tests compare it whole.
        _host.Engine.Scenes.SceneLoaded += scene => _loaded.Add(scene.Name);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    // how the back key is pressed: each frame's key events in order ("d" down, "u" up)
    [InlineData("d")]
    [InlineData("du,du")]
    [InlineData("du,du,du,du")]
    [InlineData("d,d,d")]
    [InlineData("d,u,d,u")]
    public void The_back_key_loads_its_scene_once_however_often_it_is_pressed_meanwhile(string presses)
    {
        new SceneObject("Back").AddComponent(new EscapeEvent { sceneName = "There" });
        _host.Step();

        // Each comma-separated piece is one frame: "du,du" feeds down and up before the same Step,
        // twice, while "d,u,d,u" spreads the same events over four frames.
        foreach (var press in presses.Split(','))
        {
            foreach (var key in press)
            {
                if (key == 'd')
                {
                    _host.Engine.Input.FeedKeyDown(KeyCode.Escape);
                }
                else
                {
                    _host.Engine.Input.FeedKeyUp(KeyCode.Escape);
                }
            }
            _host.Step();
        }
        _host.Step(10);

        Assert.Equal(["There"], _loaded);
    }

    [Fact]
    public void Leaving_the_app_asks_through_the_scenes_exit_dialog_and_without_one_or_a_scene_nothing_happens()
    {
        // The dialog has to carry this exact name, as the component is given no reference to it.
        var exit = new SceneObject(EscapeEvent.ExitConfirmDialogName).AddComponent(new ConfirmDialog { animator = new Animator(), blackAreaAnimator = new Animator() });
        // A scene name is set as well, to show that leaving takes precedence: the dialog opens and
        // "There" is not loaded.
        var leave = new SceneObject("Leave").AddComponent(new EscapeEvent { leaveTheApplication = true, sceneName = "There" });
        _host.Step();

        leave.OnClick();
        _host.Step(10);

        Assert.Equal([exit], ConfirmDialog.stack);
        Assert.Empty(_loaded);

        // With both objects gone, the next two components cover the remaining cases: leaving
        // without a dialog to ask through, and a component with no scene name.
        SceneObject.Destroy(exit.SceneObject);
        SceneObject.Destroy(leave.SceneObject);
        var withoutDialog = new SceneObject("Leave").AddComponent(new EscapeEvent { leaveTheApplication = true });
        var withoutScene = new SceneObject("Nowhere").AddComponent(new EscapeEvent());
        _host.Step();
        withoutDialog.OnClick();
        withoutScene.OnClick();
        _host.Step(10);

        Assert.Empty(_loaded);
    }
}
