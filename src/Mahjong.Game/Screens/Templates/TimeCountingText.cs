using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Templates;

/// <summary>
/// A counting text for times: it counts seconds as minutes and seconds between a prefix and a suffix, and
/// ticks once for each change of the shown text rather than for each step of the count.
/// </summary>
public class TimeCountingText : CountingText
{
    public float timeTargetValue;
    public float timeCurrentValue;
    public float timeInitialValue;
    public string timeString = "";

    public override void OnFirstFrame() => base.OnFirstFrame();

    public void StartCountingTime(float initial, float target, float timeInSeconds, string suffix, string prefix)
    {
        timeInitialValue = timeCurrentValue = initial;
        timeTargetValue = target;
        this.suffix = suffix;
        this.prefix = prefix;
        timeString = "";
        this.timeInSeconds = timeInSeconds;
        Tween.Value(SceneObject, initial, target, timeInSeconds)
            .OnUpdate(onTweenFloatUpdateCallBack)
            .OnComplete(onTweenCompleteCallBack);
    }

    public void onTweenFloatUpdateCallBack(float newValue)
    {
        if (newValue == timeCurrentValue)
        {
            return;
        }
        var text = Util.GetTimeTextFromSeconds(newValue);
        if (text != timeString)
        {
            timeString = text;
            if (countingAudioClip is not null)
            {
                SoundFxManager.mInstance?.Play(countingAudioClip);
            }
            timeCurrentValue = newValue;
        }
        SetText(prefix + text + suffix);
    }

    public override void onTweenCompleteCallBack() => base.onTweenCompleteCallBack();
}
