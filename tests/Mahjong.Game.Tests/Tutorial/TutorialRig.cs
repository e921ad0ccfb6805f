using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Tutorial;

namespace Mahjong.Game.Tests.Tutorial;

/// <summary>
/// A tutorial without a board: its camera, the bottom band with the sequence's steps on it, and one optional
/// blocked-tile step up and out of the band. Built before the controller, so that its wiring finds them.
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    public const float BandY = -4f;
    public const float OptionalY = 3f;

    private TutorialRig(HeadlessHost host, MahjongTutorialController controller, TutorialItem[] steps, TutorialItem_BlockedTileSelected blocked, Camera camera)
    {
        Host = host;
        Controller = controller;
        Steps = steps;
        Blocked = blocked;
        Camera = camera;
    }

    public HeadlessHost Host { get; }

    public MahjongTutorialController Controller { get; }

    public TutorialItem[] Steps { get; }

    public TutorialItem_BlockedTileSelected Blocked { get; }

    public Camera Camera { get; }

    /// <summary>The names of the steps that show, in the rig's order.</summary>
    public string[] Showing => [.. Steps.Append(Blocked).Where(s => s.SceneObject.ActiveSelf && s.isActive).Select(s => s.Name)];

    public static TutorialRig Sequenced(int matchSteps) =>
        Build(steps => new MahjongTutorialController { steps = steps, optionalSteps = null }, [.. Enumerable.Range(0, matchSteps).Select(i => ("Match" + i, (TutorialItem)new TutorialItem_MatchIdenticalTiles()))], optionalBlocked: true);

    /// <summary>The event-driven tutorial with its five messages, the blocked one among the sequence's steps.</summary>
    public static TutorialRig Unsequenced()
    {
        var first = new TutorialItem_MatchIdenticalTiles();
        var keep = new TutorialItem();
        var hints = new TutorialItem_ShowHintButton { usesArrow = true };
        var all = new TutorialItem();
        return Build(
            steps => new UnsequencedMahjongTutorialController
            {
                steps = steps,
                makeFirstMatchStep = first,
                keepMakingMatchesStep = keep,
                getHintsStep = hints,
                matchAllToWinStep = all,
            },
            [("First", first), ("Keep", keep), ("Hints", hints), ("All", all)],
            optionalBlocked: false);
    }

    private static TutorialRig Build(Func<TutorialItem?[], MahjongTutorialController> make, (string Name, TutorialItem Step)[] steps, bool optionalBlocked)
    {
        var host = new HeadlessHost { FrameDelta = 1f / 50f };
        var root = new SceneObject("Tutorial");
        var camera = new SceneObject("TutorialCamera").AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f, Depth = 2f });
        camera.SceneObject.SetParent(root);
        camera.Transform.Position = new Vector3(0f, 0f, -100f);
        var band = new SceneObject(MahjongTutorialController.PanelBottomName);
        band.SetParent(root);
        band.Transform.Position = new Vector3(0f, BandY, 0f);
        band.AddComponent(new BoxCollider { Size = new Vector3(8f, 2f, 0.1f), Center = new Vector3(0f, 0f, 0.5f) });
        var all = new List<TutorialItem>();
        foreach (var (name, step) in steps)
        {
            all.Add(Panel(name, step, band, Vector3.Zero));
        }
        // A panel shows at its parent's place: the optional one has a place of its own, out of the band.
        var upper = new SceneObject("Upper");
        upper.SetParent(root);
        upper.Transform.Position = new Vector3(0f, OptionalY, 0f);
        var blocked = (TutorialItem_BlockedTileSelected)Panel("Blocked", new TutorialItem_BlockedTileSelected(), upper, Vector3.Zero);
        var arrow = new SceneObject("Arrow").AddComponent<TutorialArrowUp>();
        arrow.SceneObject.SetParent(root);
        var controller = make([.. all]);
        if (optionalBlocked)
        {
            controller.optionalSteps = [blocked];
        }
        else
        {
            controller.steps = [.. controller.steps, blocked];
            if (controller is UnsequencedMahjongTutorialController unsequenced)
            {
                unsequenced.blockedTileSelectedStep = blocked;
            }
        }
        controller.myCamera = camera;
        controller.arrowUp = arrow;
        controller.panelBottom = band;
        root.AddComponent(controller);
        host.Step();
        return new TutorialRig(host, controller, [.. all], blocked, camera);
    }

    private static TutorialItem Panel(string name, TutorialItem step, SceneObject parent, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        obj.Transform.LocalPosition = at;
        step.myCollider = obj.AddComponent(new BoxCollider { Size = new Vector3(6f, 1.5f, 0.2f) });
        return obj.AddComponent(step);
    }

    /// <summary>Where the tutorial camera shows a world point, in screen pixels.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
