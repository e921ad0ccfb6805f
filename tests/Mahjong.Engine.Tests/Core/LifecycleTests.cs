/*
 * Checks when components get their lifecycle calls: on creation, activation, first frame, each
 * frame and destruction. Recorder components write entries of the form name.call to the journal of
 * the test, which steps a headless host and compares the whole list, so missing, extra and
 * misplaced calls all fail. Journals are often cleared between steps to leave the entries of one
 * action. Small components at the end of the class create, destroy or throw at a chosen moment.
 */
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Objects_created_in_one_frame_get_every_first_frame_before_any_every_frame()
    {
        Recorder.On("a", _journal);
        Recorder.On("b", _journal);
        // Creation and activation run at once while the object is being set up, before any frame
        // is stepped.
        Assert.Equal(["a.Created", "a.Activated", "b.Created", "b.Activated"], _journal);

        _journal.Clear();
        _host.Step();
        // Each phase goes through all the objects before the next phase begins; one object does
        // not run its whole frame first.
        Assert.Equal(["a.FirstFrame", "b.FirstFrame", "a.EveryFrame", "b.EveryFrame", "a.Late", "b.Late"], _journal);
    }

    [Fact]
    public void Components_added_together_keep_their_order_and_each_is_created_once_all_are_on()
    {
        var obj = new SceneObject("together");
        var first = new Recorder { Journal = _journal };
        var seen = new SiblingCounter();
        var second = new Recorder { Journal = _journal };

        obj.AddComponents([first, seen, second]);

        Assert.Equal<Component>([first, seen, second], obj.Components);
        // The counter sits in the middle of the batch and still sees three, so the component after
        // it was attached before any OnCreated ran.
        Assert.Equal(3, seen.SiblingsAtCreation);
        // Each component is created and activated before the next one is created.
        Assert.Equal(["together.Created", "together.Activated", "together.Created", "together.Activated"], _journal);
        // One component that already has an owner makes the whole batch fail. The new Plain listed
        // ahead of it is not kept either, as the count of three at the end shows.
        Assert.Throws<InvalidOperationException>(() => obj.AddComponents([new Plain(), first]));
        var twice = new Plain();
        Assert.Throws<InvalidOperationException>(() => new SceneObject("twice").AddComponents([twice, twice]));
        Assert.Equal(3, obj.Components.Count);
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_on_the_next_frame()
    {
        var spawner = new SceneObject("spawner").AddComponent(new Spawner { Journal = _journal });
        _host.Step();
        // The child was made during the EveryFrame phase, so it gets neither its FirstFrame nor
        // the Late call of that same frame.
        Assert.Equal(["child.Created", "child.Activated"], _journal);
        Assert.NotNull(spawner.Spawned);

        _journal.Clear();
        _host.Step();
        Assert.Equal(["child.FirstFrame", "child.EveryFrame", "child.Late"], _journal);
    }

    [Fact]
    public void First_frame_runs_for_objects_created_by_another_first_frame_before_any_every_frame()
    {
        new SceneObject("maker").AddComponent(new MakerAtFirstFrame { Journal = _journal });
        _host.Step();
        // Unlike an object spawned in EveryFrame, one made during the first-frame phase joins in
        // at once and runs the complete frame.
        Assert.Equal(["made.Created", "made.Activated", "made.FirstFrame", "made.EveryFrame", "made.Late"], _journal);
    }

    [Fact]
    public void Operations_replaced_by_a_base_type_are_called_and_per_frame_ones_start_without_a_first_frame()
    {
        new SceneObject("inherited").AddComponent(new InheritedRecorder { Journal = _journal });
        new SceneObject("ticker").AddComponent(new Ticker { Journal = _journal });
        var plain = new SceneObject("plain").AddComponent(new Plain());
        Assert.Equal(["inherited.Created", "inherited.Activated"], _journal);

        _journal.Clear();
        _host.Step();
        // Switching off and on a component that overrides nothing must not disturb the calls to
        // the others or bring back a FirstFrame.
        plain.SceneObject.SetActive(false);
        plain.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(
            ["inherited.FirstFrame", "inherited.EveryFrame", "ticker.EveryFrame", "inherited.Late", "inherited.EveryFrame", "ticker.EveryFrame", "inherited.Late"],
            _journal);
    }

    [Fact]
    public void Activation_cascades_to_children_and_respects_their_own_flag()
    {
        var parent = Recorder.On("parent", _journal);
        var child = Recorder.On("child", _journal, parent.SceneObject);
        var hidden = Recorder.On("hidden", _journal, parent.SceneObject);
        // Done before the parent is switched off, so this object's own flag is already false when
        // the cascade starts.
        hidden.SceneObject.SetActive(false);
        _host.Step();
        _journal.Clear();

        parent.SceneObject.SetActive(false);
        Assert.Equal(["parent.Deactivated", "child.Deactivated"], _journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // The cascade leaves the child's own flag alone. That is how reactivating the parent can
        // bring back child but not hidden.
        Assert.True(child.SceneObject.ActiveSelf);

        _journal.Clear();
        _host.Step();
        Assert.Empty(_journal);

        parent.SceneObject.SetActive(true);
        Assert.Equal(["parent.Activated", "child.Activated"], _journal);
        Assert.False(hidden.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_created_inactive_is_created_when_first_activated()
    {
        var obj = new SceneObject("late");
        // Switched off before the component is added; otherwise the recorder would be created
        // straight away.
        obj.SetActive(false);
        obj.AddComponent(new Recorder { Journal = _journal });
        _host.Step();
        Assert.Empty(_journal);

        obj.SetActive(true);
        _host.Step();
        Assert.Equal(["late.Created", "late.Activated", "late.FirstFrame", "late.EveryFrame", "late.Late"], _journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frames_and_enabling_it_resumes_them()
    {
        var r = Recorder.On("r", _journal);
        _host.Step();
        _journal.Clear();
        r.Enabled = false;
        _host.Step();
        r.Enabled = true;
        _host.Step();
        // The step taken while disabled adds nothing, and enabling does not repeat FirstFrame.
        Assert.Equal(["r.Deactivated", "r.Activated", "r.EveryFrame", "r.Late"], _journal);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_marks_held_references()
    {
        // The killer is made first, so it calls Destroy before the victim's own EveryFrame has run
        // in that frame.
        var killer = new SceneObject("killer").AddComponent(new Killer());
        var victim = Recorder.On("victim", _journal);
        Recorder.On("child", _journal, victim.SceneObject);
        killer.Target = victim.SceneObject;
        _journal.Clear();
        _host.Step();

        // The references stay usable after destruction; they report it through IsDestroyed on both
        // the object and its component.
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.False(SceneObject.IsAlive(victim.SceneObject));
        // The victim still ran its whole frame before going.
        Assert.Equal(
            ["victim.FirstFrame", "child.FirstFrame", "victim.EveryFrame", "child.EveryFrame", "victim.Late", "child.Late",
             "victim.Deactivated", "child.Deactivated", "victim.Destroyed", "child.Destroyed"],
            _journal);
        // Both Deactivated calls come before either Destroyed call, so the whole tree is switched
        // off before any part of it is torn down.
        Assert.Null(SceneObject.Find("victim"));

        _journal.Clear();
        // The killer still holds its target and calls Destroy on it again in this frame; a second
        // destruction must write nothing.
        _host.Step();
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_run()
    {
        _host.ExpectError("InvalidOperationException: boom");
        // Made before the good object, so the exception comes first and the good one runs only if
        // the frame carries on past it.
        new SceneObject("bad").AddComponent<Thrower>();
        Recorder.On("good", _journal);
        _host.Step();
        Assert.Contains("good.EveryFrame", _journal);
        Assert.True(_host.Log.Contains("boom", Logging.LogLevel.Error));
    }

    [Fact]
    public void Finding_by_name_path_type_and_tag_sees_active_objects_unless_asked()
    {
        var canvas = new SceneObject("Canvas");
        var timer = new SceneObject("Timer");
        timer.SetParent(canvas);
        var text = new SceneObject("Text") { Tag = "Label" };
        text.SetParent(timer);
        var r = text.AddComponent(new Recorder { Journal = _journal });

        // A path without a leading slash may begin at any depth, while one with a slash starts at
        // a root. Timer has a parent, so /Timer/Text finds nothing.
        Assert.Same(text, SceneObject.Find("Timer/Text"));
        Assert.Same(text, SceneObject.Find("/Canvas/Timer/Text"));
        Assert.Null(SceneObject.Find("/Timer/Text"));
        Assert.Same(text, canvas.FindChild("Timer/Text"));
        Assert.Same(text, SceneObject.FindWithTag("Label"));
        Assert.Same(r, SceneObject.FindObjectOfType<Recorder>());
        Assert.Same(r, canvas.GetComponentInChildren<Recorder>());
        Assert.Same(r, text.GetComponentInParent<Recorder>());

        // Text keeps its own flag but is now inactive through its parent, which is enough to hide
        // it from these searches. FindChild still finds it, since it does not look at activity.
        timer.SetActive(false);
        Assert.Null(SceneObject.Find("Text"));
        Assert.Null(SceneObject.FindObjectOfType<Recorder>());
        Assert.Same(r, SceneObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Same(text, canvas.FindChild("Timer/Text"));
        Assert.Null(canvas.GetComponentInChildren<Recorder>());
        Assert.Same(r, canvas.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    /// <summary>
    /// Overrides nothing itself, so its calls arrive only if overrides in the base type are
    /// noticed.
    /// </summary>
    private sealed class InheritedRecorder : Recorder;

    private sealed class Ticker : Component
    {
        public List<string> Journal = [];

        public override void OnEveryFrame() => Journal.Add("ticker.EveryFrame");
    }

    private sealed class Plain : Component;

    private sealed class Spawner : Component
    {
        public List<string> Journal = [];
        public Recorder? Spawned;

        /// <summary>
        /// The ??= limits this to one child, however many frames run.
        /// </summary>
        public override void OnEveryFrame() => Spawned ??= Recorder.On("child", Journal);
    }

    private sealed class MakerAtFirstFrame : Component
    {
        public List<string> Journal = [];

        public override void OnFirstFrame() => Recorder.On("made", Journal);
    }

    private sealed class Killer : Component
    {
        public SceneObject? Target;

        public override void OnEveryFrame() => SceneObject.Destroy(Target);
    }

    private sealed class Thrower : Component
    {
        public override void OnEveryFrame() => throw new InvalidOperationException("boom");
    }
}

/// <summary>
/// Records how many components its object has at the moment OnCreated runs, itself included. The
/// value stays 0 until then.
/// </summary>
internal sealed class SiblingCounter : Component
{
    public int SiblingsAtCreation;

    public override void OnCreated() => SiblingsAtCreation = SceneObject.Components.Count;
}
