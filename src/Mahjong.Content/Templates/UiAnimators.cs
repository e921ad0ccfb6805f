using Mahjong.Engine;

namespace Mahjong.Content.Templates;

/// <summary>
/// The animator controllers of the interface: the confirm dialogs' "On" and "Off", the dimmed area's and the
/// animator dialogs' "Running", and the animated button's click. A dialog that was never shown rests in the
/// pose it was built in; the clips ignore the time scale, so dialogs still move while the game is paused.
/// </summary>
public static class UiAnimators
{
    public const string FramePath = "Frame";
    public const string BlackAreaPath = "BlackArea";
    public const string ShadePath = "Shade";

    /// <summary>Seconds a dialog takes to come in; going out is quicker.</summary>
    public const float InSeconds = 0.3f;
    public const float OutSeconds = 0.2f;

    /// <summary>A confirm dialog's: "On" grows and fades the frame in, "Off" (from "On") shrinks and fades it out.</summary>
    public static AnimatorController ConfirmDialog()
    {
        var controller = new AnimatorController("ConfirmDialog");
        controller.AddParameter("On", AnimatorParameterType.Trigger).AddParameter("Off", AnimatorParameterType.Bool);
        controller.AddState("Idle");
        controller.AddState("On", FrameIn(new AnimationClip("ConfirmDialogOn"), FramePath));
        controller.AddState("Off", FrameOut(new AnimationClip("ConfirmDialogOff"), FramePath));
        controller.AddTransition(null, "On", new AnimatorCondition("On", AnimatorConditionMode.If));
        controller.AddTransition("On", "Off", new AnimatorCondition("Off", AnimatorConditionMode.If));
        return controller;
    }

    /// <summary>The dimmed area's: "Running" fades its shade in, clearing it fades the shade out.</summary>
    public static AnimatorController BlackArea()
    {
        var controller = Running("BlackArea");
        controller.AddState("Idle");
        controller.AddState("In", FadeIn(new AnimationClip("BlackAreaIn"), "").AddCurve(ShadePath, AnimatedProperty.Active, AnimationCurve.Constant(1f)));
        controller.AddState("Out", FadeOut(new AnimationClip("BlackAreaOut"), "").AddCurve(ShadePath, AnimatedProperty.Active, Step(OutSeconds)));
        return WithRunningTransitions(controller);
    }

    /// <summary>An animator dialog's: hidden until "Running", which brings its dimmed area and frame in; clearing it takes them out.</summary>
    public static AnimatorController RunningDialog()
    {
        var controller = Running("RunningDialog");
        controller.AddState("Hidden", new AnimationClip("RunningDialogHidden")
            .AddCurve(BlackAreaPath, AnimatedProperty.Active, AnimationCurve.Constant(0f))
            .AddCurve(FramePath, AnimatedProperty.Active, AnimationCurve.Constant(0f)));
        controller.AddState("In", FrameIn(FadeIn(new AnimationClip("RunningDialogIn"), BlackAreaPath), FramePath)
            .AddCurve(BlackAreaPath, AnimatedProperty.Active, AnimationCurve.Constant(1f)));
        controller.AddState("Out", FrameOut(FadeOut(new AnimationClip("RunningDialogOut"), BlackAreaPath), FramePath)
            .AddCurve(BlackAreaPath, AnimatedProperty.Active, Step(OutSeconds)));
        return WithRunningTransitions(controller);
    }

    /// <summary>An animated button's: its trigger plays a squeeze and a bounce of the button, which then calls "DoneClickAnimation".</summary>
    public static AnimatorController AnimatedButtonClick(string trigger = "clickTrigger", float restScale = 1f)
    {
        var squeeze = new AnimationCurve(new Keyframe(0f, restScale), new Keyframe(0.08f, restScale * 0.88f), new Keyframe(0.2f, restScale * 1.08f), new Keyframe(0.3f, restScale));
        var click = new AnimationClip("ButtonClick")
            .AddCurve("", AnimatedProperty.LocalScaleX, squeeze)
            .AddCurve("", AnimatedProperty.LocalScaleY, squeeze)
            .AddEvent(0.3f, "DoneClickAnimation");
        var controller = new AnimatorController("AnimatedButton");
        controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        controller.AddState("Idle");
        controller.AddState("Click", click);
        controller.AddTransition(null, "Click", new AnimatorCondition(trigger, AnimatorConditionMode.If)).CanTransitionToSelf = true;
        controller.AddTransition("Click", "Idle").HasExitTime = true;
        return controller;
    }

    /// <summary>An animator playing <paramref name="controller"/> in unscaled time.</summary>
    public static Animator Animator(AnimatorController controller) => new() { Controller = controller, UpdateMode = AnimatorUpdateMode.UnscaledTime };

    private static AnimatorController Running(string name)
    {
        var controller = new AnimatorController(name);
        controller.AddParameter("Running", AnimatorParameterType.Bool);
        return controller;
    }

    private static AnimatorController WithRunningTransitions(AnimatorController controller)
    {
        controller.AddTransition(null, "In", new AnimatorCondition("Running", AnimatorConditionMode.If));
        controller.AddTransition("In", "Out", new AnimatorCondition("Running", AnimatorConditionMode.IfNot));
        return controller;
    }

    private static AnimationClip FrameIn(AnimationClip clip, string path)
    {
        // A slight overshoot reads as the frame popping up rather than sliding in a straight line.
        var scale = new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(InSeconds * 0.6f, 1.04f), new Keyframe(InSeconds, 1f));
        return FadeIn(clip, path)
            .AddCurve(path, AnimatedProperty.Active, AnimationCurve.Constant(1f))
            .AddCurve(path, AnimatedProperty.LocalScaleX, scale)
            .AddCurve(path, AnimatedProperty.LocalScaleY, scale);
    }

    private static AnimationClip FrameOut(AnimationClip clip, string path)
    {
        var scale = AnimationCurve.Linear(0f, 1f, OutSeconds, 0.8f);
        return FadeOut(clip, path)
            .AddCurve(path, AnimatedProperty.Active, Step(OutSeconds))
            .AddCurve(path, AnimatedProperty.LocalScaleX, scale)
            .AddCurve(path, AnimatedProperty.LocalScaleY, scale);
    }

    private static AnimationClip FadeIn(AnimationClip clip, string path) =>
        clip.AddCurve(path, AnimatedProperty.GroupAlpha, AnimationCurve.Linear(0f, 0f, InSeconds * 0.5f, 1f));

    private static AnimationClip FadeOut(AnimationClip clip, string path) =>
        clip.AddCurve(path, AnimatedProperty.GroupAlpha, AnimationCurve.Linear(0f, 1f, OutSeconds, 0f));

    /// <summary>Active until <paramref name="seconds"/>, then inactive.</summary>
    private static AnimationCurve Step(float seconds) => new(new Keyframe(0f, 1f), new Keyframe(seconds, 1f), new Keyframe(seconds + 0.01f, 0f));
}
