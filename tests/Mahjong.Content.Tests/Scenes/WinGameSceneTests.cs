/*
 * Loads the win scene on a headless host and checks where its bottom bar sits and that the back
 * button, Escape and Home lead to the title. The constructor loads the scene and runs three
 * frames, so each case starts with it already up.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;

namespace Mahjong.Content.Tests.Scenes;

public sealed class WinGameSceneTests : IDisposable
{
    private readonly HeadlessHost _host;

    public WinGameSceneTests()
    {
        _host = new HeadlessHost();
        GameContent.Register(_host.Engine);
        _host.LoadScene(WinGameScene.Name);
        _host.Step(3);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_bar_sits_on_the_bottom_edge_and_its_back_button_pressed_leads_to_the_title()
    {
        var bar = SceneObject.Find("ScrollingPlaneBottomBar")!;
        var bottom = Camera.Main!.ScreenToWorldPoint(Vector3.Zero).Y;
        Assert.Equal(bottom + 60f, bar.Transform.Position.Y, 0.01f);

        // Mouse input is fed in screen points, so the button's world position is converted first.
        var at = Camera.Main.WorldToScreenPoint(SceneObject.Find("ScrollingPlaneBottomBar/BackButton")!.Transform.Position);
        _host.Engine.Input.FeedMouseDown(0, new Vector2(at.X, at.Y));
        // Frames run between press and release so that the engine sees them as two separate
        // events.
        _host.Step(2);
        _host.Engine.Input.FeedMouseUp(0, new Vector2(at.X, at.Y));
        _host.WaitUntil("the title scene", () => _host.Engine.Scenes.ActiveSceneName == TitleScene.Name, 200);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Home)]
    public void The_back_and_home_keys_lead_to_the_title(KeyCode key)
    {
        _host.Engine.Input.FeedKeyDown(key);
        _host.Step(2);

        Assert.Equal(TitleScene.Name, _host.Engine.Scenes.ActiveSceneName);
    }
}
