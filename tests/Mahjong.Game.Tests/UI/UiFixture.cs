using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

/// <summary>A headless engine with an interface camera (ten units high) and helpers to press what it shows.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost();
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
    }

    /// <summary>A button of <typeparamref name="T"/> with a 2 x 1 collider at <paramref name="at"/>, reporting to <paramref name="handler"/>.</summary>
    public static T Button<T>(string name, IButtonHandler? handler, Vector3 at = default) where T : GenericButton, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(2f, 1f) });
        new SceneObject("DownState").SetParent(obj, false);
        var button = obj.AddComponent(new T { mButtonHandler = handler });
        return button;
    }

    public static Vector2 ScreenOf(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public void Down(Vector3 world) => Host.Engine.Input.FeedMouseDown(0, ScreenOf(world));

    public void Move(Vector3 world) => Host.Engine.Input.FeedMouseMove(ScreenOf(world));

    public void Up(Vector3 world) => Host.Engine.Input.FeedMouseUp(0, ScreenOf(world));

    /// <summary>Press at one point, hold for <paramref name="held"/> seconds, release at another.</summary>
    public void Tap(Vector3 at, Vector3? releaseAt = null, float held = 0.1f)
    {
        Down(at);
        Host.Step();
        Host.RunFor(held);
        if (releaseAt is { } end)
        {
            Move(end);
            Host.Step();
        }
        Up(releaseAt ?? at);
        Host.Step();
    }
}

/// <summary>A handler that writes down what it hears.</summary>
public sealed class RecordingHandler : IButtonHandler
{
    public List<string> Heard { get; } = [];

    public override void HandleButtonPreClick(GenericButton button) => Heard.Add("pre:" + button.Name);

    public override void HandleButtonClick(GenericButton button) => Heard.Add("click:" + button.Name);
}
