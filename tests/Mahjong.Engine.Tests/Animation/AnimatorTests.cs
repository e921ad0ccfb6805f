/*
 * Tests state-machine animators and the older clip player on scene objects stepped by a headless
 * host. Most tests share one small dialog controller whose two states move the object between y
 * -10 and y 0, so the position shows which pose is applied and how far it has got. Parameters are
 * set first, then frames are stepped, and state, time and position are compared.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, ten steps run through the one-second opening clip.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };

    public void Dispose() => _host.Dispose();

    /// <summary>A dialog's controller: "Off" by default, trigger "On" slides it in, bool "On" false slides it out.</summary>
    private static AnimatorController Dialog()
    {
        // Y rises by 10 over one second, so at 0.5 s it is -5. The event sits at the very end of
        // the clip.
        var shown = new AnimationClip("dialog_open").AddCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0f, -10f, 1f, 0f));
        shown.AddEvent(1f, "OpenComplete");
        var hidden = new AnimationClip("dialog_hide").AddCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(-10f));
        var controller = new AnimatorController("Dialog");
        controller.AddState("Off", hidden);
        controller.AddState("On", shown);
        controller.AddParameter("On", AnimatorParameterType.Trigger).AddParameter("Visible", AnimatorParameterType.Bool);
        controller.AddTransition("Off", "On", new AnimatorCondition("On", AnimatorConditionMode.If));
        // A fade of 0.2 s spans two frames, which gives the tests a halfway pose to measure.
        controller.AddTransition("On", "Off", new AnimatorCondition("Visible", AnimatorConditionMode.IfNot)).Duration = 0.2f;
        return controller;
    }

    [Fact]
    public void A_trigger_takes_a_transition_once_and_the_clip_event_calls_an_operation_by_name()
    {
        var obj = new SceneObject("ConfirmDialog");
        var receiver = obj.AddComponent<Receiver>();
        var animator = obj.AddComponent(new Animator { Controller = Dialog() });
        // Without this the bool stays false, and the transition back to "Off" would apply as soon
        // as "On" is entered.
        animator.SetBool("Visible", true);
        _host.Step();
        Assert.True(animator.IsInState("Off"));
        Assert.Equal(-10f, obj.Transform.LocalPosition.Y);

        animator.SetTrigger("On");
        _host.Step();
        Assert.True(animator.IsInState("On"));
        // Taking the transition uses the trigger up, so it can't fire a second time.
        Assert.False(animator.IsTriggerSet("On"));
        _host.Step(5);
        // The step that entered "On" added no clip time: five more steps make 0.5 s, hence -5, and
        // the event at 1 s has not fired yet.
        Assert.Equal(-5f, obj.Transform.LocalPosition.Y, 3);
        Assert.Empty(receiver.Calls);
        _host.Step(5);
        Assert.Equal(["OpenComplete"], receiver.Calls);
        Assert.Equal(0f, obj.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_bool_transition_cross_fades_between_the_poses()
    {
        var obj = new SceneObject("Dialog");
        var animator = obj.AddComponent(new Animator { Controller = Dialog() });
        // Starts at the normalized end of the clip and applies that pose without a step. "Visible"
        // was not set, so it is false and the next step begins the fade to "Off".
        animator.Play("On", 1f);
        Assert.Equal(0f, obj.Transform.LocalPosition.Y, 3);
        _host.Step();
        Assert.True(animator.IsInState("Off"));
        Assert.True(animator.IsInTransition);
        _host.Step();
        // The first step started the fade at weight 0; this one reaches 0.1 of 0.2 s, halfway from
        // 0 to -10.
        Assert.Equal(-5f, obj.Transform.LocalPosition.Y, 3);
        _host.Step(2);
        Assert.False(animator.IsInTransition);
        Assert.Equal(-10f, obj.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Cross_fade_by_name_at_once_and_rewind()
    {
        var obj = new SceneObject("Toast");
        var animator = obj.AddComponent(new Animator { Controller = Dialog() });
        animator.SetBool("Visible", true);
        // A fade of zero length changes state within the call, with no step needed.
        animator.CrossFade("On", 0f);
        Assert.True(animator.IsInState("On"));
        _host.Step(5);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        // Rewinding also applies the first pose at once, so the position is back at -10 before
        // another step.
        animator.Rewind();
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Equal(-10f, obj.Transform.LocalPosition.Y, 3);
        // An unknown state name logs a warning and does not throw.
        animator.CrossFade("Missing", 0f);
        Assert.True(_host.Log.Contains("no state \"Missing\"", Logging.LogLevel.Warning));
    }

    [Fact]
    public void Unscaled_animators_run_while_the_game_is_paused()
    {
        var scaled = new SceneObject("a").AddComponent(new Animator { Controller = Dialog() });
        var unscaled = new SceneObject("b").AddComponent(new Animator { Controller = Dialog(), UpdateMode = AnimatorUpdateMode.UnscaledTime });
        scaled.SetBool("Visible", true);
        unscaled.SetBool("Visible", true);
        scaled.Play("On");
        unscaled.Play("On");
        // Scaled time now stands still, while three frames still give the unscaled animator 0.3 of
        // its one-second clip.
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(3);
        Assert.Equal(0f, scaled.NormalizedTime);
        Assert.Equal(0.3f, unscaled.NormalizedTime, 3);
    }

    [Fact]
    public void The_legacy_animation_holds_a_sampled_pose_of_a_stopped_state()
    {
        // A slider shows its value by freezing a clip at a time.
        var clip = new AnimationClip("fill").AddCurve("Bar", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0f, 1f, 2f, 0f));
        var slider = new SceneObject("Slider");
        var bar = new SceneObject("Bar");
        bar.SetParent(slider);
        var animation = slider.AddComponent<Engine.Animation>();
        animation.AddClip(clip);
        var state = animation["fill"]!;
        Assert.Equal(2f, state.Length);

        // At 0.5 s of a 2 s fall from 1 to 0 the scale is 0.75. Sample writes that pose; disabling
        // the state afterwards keeps the three steps from changing it.
        state.Time = 0.5f;
        state.Enabled = true;
        animation.Sample();
        state.Speed = 0f;
        animation.Play("fill");
        state.Enabled = false;
        _host.Step(3);
        Assert.Equal(0.75f, bar.Transform.LocalScale.X, 4);
        Assert.False(animation.IsPlaying);

        // Playing again starts from zero, not from the held 0.5 s: after one second the scale is
        // 0.5, where resuming would give 0.25.
        state.Speed = 1f;
        animation.Play("fill");
        _host.Step(10);
        Assert.Equal(0.5f, bar.Transform.LocalScale.X, 3);
        _host.Step(10);
        Assert.False(animation.IsPlaying);
        Assert.Equal(0f, bar.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Instantiated_animators_keep_their_own_parameters()
    {
        var original = new SceneObject("Dialog").AddComponent(new Animator { Controller = Dialog() });
        original.SetBool("Visible", true);
        var copy = SceneObject.Instantiate(original);
        copy.SetBool("Visible", false);
        Assert.True(original.GetBool("Visible"));
        // No frame has run, so the default state's pose of -10 has not been applied to the copy.
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
    }

    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The clip event finds this method by its name, so renaming it means changing the event
        /// string in the dialog's clip too.
        /// </summary>
        public void OpenComplete() => Calls.Add(nameof(OpenComplete));
    }
}
