/*
 * Pins down the order of calls inside one engine frame and how often added systems run in each
 * phase. The first test builds a scene whose probes, tween and frame builder write to one shared
 * journal, warms it up for two frames, clears the journal and compares a single frame with the
 * full expected list. The second test counts phase calls on small systems of its own, with several
 * fixed steps to a frame. Both set the frame length and the fixed step themselves, since the
 * expected counts depend on the ratio of the two.
 */
using System.Collections;
using System.Numerics;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>
    /// The middle of the 800 by 600 screen set below, so a press here points at x = 0, y = 0 in the
    /// world, where the panel and the collider lie.
    /// </summary>
    private static readonly Vector2 Centre = new(400f, 300f);

    /// <summary>
    /// These names must match the case labels in Touch. "nothing" matches none of them, so that run
    /// touches no system early.
    /// </summary>
    public static TheoryData<string> FirstTouched => ["nothing", "interface input", "canvases", "frame builder", "tweens"];

    [Theory]
    [MemberData(nameof(FirstTouched))]
    public void One_frame_runs_components_and_systems_in_the_declared_order_whichever_system_is_touched_first(string first)
    {
        // The frame is as long as the fixed step, so the measured frame holds exactly one
        // FixedStep.
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 1, FixedDeltaTime = 0.025f }) { FrameDelta = 0.025f };
        host.Engine.Screen.SetSize(800, 600);
        var journal = new List<string>();
        Touch(first, host.Engine, journal);

        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 3f });
        var world = new SceneObject("world");
        world.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 1f) });
        var probe = world.AddComponent(new FrameProbe { Journal = journal });
        var doomed = Recorder.On("doomed", journal);
        probe.Doomed = doomed.SceneObject;

        // A world canvas in front of the collider: one press reaches both the panel and the collider.
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Position = new Vector3(0f, 0f, -1f);
        // At this scale the panel's 100 by 50 units become 1 by 0.5 in the world, inside the 2 by
        // 2 face of the collider behind it.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        canvas.AddComponent(new Canvas { RenderMode = RenderMode.WorldSpace, WorldCamera = camera.GetComponent<Camera>() });
        var panel = new SceneObject("panel");
        panel.SetParent(canvas, worldPositionStays: false);
        var rect = panel.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100f, 50f);
        panel.AddComponent<Image>();
        panel.AddComponent(new PanelProbe { Journal = journal });
        var frames = FrameBuilder.For(host.Engine);
        frames.AutoBuild = true;
        frames.FrameBuilt += _ => journal.Add("frame built");
        // The width is still growing during the measured frame (one second lasts 40 frames of
        // 0.025 s), so the layout changes and the panel gets its LayoutResized after the tween has
        // run.
        Tween.Value(panel, 100f, 200f, 1f).OnUpdate(width =>
        {
            if (probe.Armed)
            {
                journal.Add("tween");
            }
            rect.SizeDelta = new Vector2(width, 50f);
        });
        // The warm-up gets the first-frame calls of the objects above out of the way and sets the
        // probe's routines going, so neither shows up as start-up noise in the measured frame.
        host.Step(2);

        // Added after the warm-up, so its FirstFrame falls into the measured frame. Its creation
        // entries are wiped by the Clear below.
        new SceneObject("late").AddComponent(new Recorder { Journal = journal });
        host.Engine.Input.FeedMouseDown(0, Centre);
        probe.Armed = true;
        journal.Clear();
        host.Step();

        Assert.Equal(
            [
                "late.FirstFrame",
                "world.FixedStep",
                "world.TouchDown",
                "panel.PointerDown",
                "world.EveryFrame", "doomed.EveryFrame", "late.EveryFrame",
                "world.Routine",
                "world.Delayed",
                "tween",
                "panel.LayoutResized",
                "world.Late", "doomed.Late", "late.Late",
                "world.ImmediateGui",
                "world.EndOfFrame",
                "doomed.Deactivated", "doomed.Destroyed",
                "frame built",
            ],
            journal);
    }

    [Fact]
    public void Added_systems_run_each_phase_of_their_own_or_inherited_once_per_frame_or_fixed_step()
    {
        // One frame of 1/8 s holds four fixed steps of 1/32 s, so two frames make the eight
        // expected below. Both values are powers of two and exact in binary, so no step is lost to
        // rounding.
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 1, FixedDeltaTime = 1f / 32f }) { FrameDelta = 1f / 8f };
        var own = host.Engine.AddSystem(new SteppingSystem());
        var inherited = host.Engine.AddSystem(new InheritingSystem());
        var afterOnly = host.Engine.AddSystem(new AfterFrameSystem());
        host.Step(2);

        string[] everyPhase = ["FixedStep x8", "BeforeEveryFrame x2", "AfterEveryFrame x2", "FrameEnded x2"];
        Assert.Equal(everyPhase, own.Calls);
        Assert.Equal(everyPhase, inherited.Calls);
        Assert.Equal(2, afterOnly.Frames);
    }

    /// <summary>
    /// Counts its calls per phase. The phases are explicit interface implementations, so a derived
    /// class has them only through this base.
    /// </summary>
    private class SteppingSystem : IEngineSystem
    {
        private readonly int[] _counts = new int[4];

        public string[] Calls => [$"FixedStep x{_counts[0]}", $"BeforeEveryFrame x{_counts[1]}", $"AfterEveryFrame x{_counts[2]}", $"FrameEnded x{_counts[3]}"];

        void IEngineSystem.FixedStep(EngineRuntime engine) => _counts[0]++;

        void IEngineSystem.BeforeEveryFrame(EngineRuntime engine) => _counts[1]++;

        void IEngineSystem.AfterEveryFrame(EngineRuntime engine) => _counts[2]++;

        void IEngineSystem.FrameEnded(EngineRuntime engine) => _counts[3]++;
    }

    /// <summary>
    /// Implements a single phase and leaves the others to the interface's defaults.
    /// </summary>
    private sealed class AfterFrameSystem : IEngineSystem
    {
        public int Frames { get; private set; }

        void IEngineSystem.AfterEveryFrame(EngineRuntime engine) => Frames++;
    }

    /// <summary>
    /// Declares no phase itself, which tests that the engine also finds phases implemented by a
    /// base type.
    /// </summary>
    private sealed class InheritingSystem : SteppingSystem;

    private static void Touch(string system, EngineRuntime engine, List<string> journal)
    {
        switch (system)
        {
            case "interface input":
                UiInputSystem.For(engine);
                break;
            case "canvases":
                CanvasUpdateSystem.For(engine);
                break;
            case "frame builder":
                FrameBuilder.For(engine);
                break;
            case "tweens":
                // The tween lasts 0.01 s, less than one frame of 0.025 s, and its holder is
                // destroyed, so it is over before the journal is cleared. What remains is that
                // tweens were touched first.
                var holder = new SceneObject("holder");
                Tween.Value(holder, 0f, 1f, 0.01f).OnUpdate(_ => journal.Add("holder tween"));
                SceneObject.Destroy(holder);
                break;
        }
    }

    private sealed class FrameProbe : Component
    {
        public List<string> Journal = [];

        public SceneObject? Doomed;

        /// <summary>
        /// Off during the warm-up. It holds back the journal entries and also the delayed call and
        /// the destruction in OnEveryFrame, so the doomed object survives until the measured frame.
        /// </summary>
        public bool Armed;

        private void Write(string call)
        {
            if (Armed)
            {
                Journal.Add($"{Name}.{call}");
            }
        }

        public override void OnFirstFrame()
        {
            StartRoutine(EveryFrame());
            StartRoutine(AtEndOfFrame());
        }

        public override void OnFixedStep() => Write("FixedStep");

        public override void OnTouchDown() => Write("TouchDown");

        public override void OnEveryFrame()
        {
            Write("EveryFrame");
            if (Armed)
            {
                // A delay of zero does not run the method on the spot: the expected list has it
                // later in the same frame, after the routines.
                Invoke(nameof(Delayed), 0f);
                // Destruction waits for the end of the frame, so the doomed object, which comes
                // after this one, still gets its EveryFrame and Late calls.
                SceneObject.Destroy(Doomed);
            }
        }

        public void Delayed() => Write("Delayed");

        public override void OnEveryFrameLate() => Write("Late");

        public override void OnDrawImmediateGui() => Write("ImmediateGui");

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Written before the yield, so each resumption adds one entry.
                Write("Routine");
                yield return null;
            }
        }

        private IEnumerator AtEndOfFrame()
        {
            while (true)
            {
                // The wait comes before the write, so even the first entry is made at the end of a
                // frame.
                yield return WaitForEndOfFrame.Instance;
                Write("EndOfFrame");
            }
        }
    }

    /// <summary>
    /// Writes without an Armed check, so it relies on the journal being cleared just before the
    /// measured frame.
    /// </summary>
    private sealed class PanelProbe : Component, IPointerDownHandler
    {
        public List<string> Journal = [];

        public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.PointerDown");

        public override void OnLayoutResized() => Journal.Add($"{Name}.LayoutResized");
    }
}
