/*
 * Runs a whole-number count on a tween and writes each new value with its suffix to a text mesh,
 * an interface text or both. StartCounting stores the range and hands the tween two callbacks: one
 * ticks and redraws, the other plays the end sound and messages the listeners. A listener must be
 * added before the count ends to hear of it.
 */
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// A number that counts to its target over a given time, each step shown with a suffix, and that tells its
/// listeners "OnCountingCompleted" (with itself as argument) when the count ends.
/// </summary>
public class CountingText : Component
{
    public const string CompletedMessage = "OnCountingCompleted";

    public int targetValue;
    public int currentValue;
    public int initialValue;
    public float timeInSeconds;
    public TextMesh? textMesh;

    /// <summary>The interface text written alongside the text mesh, for a counter on a canvas.</summary>
    public Mahjong.Engine.UI.Text? uiText;

    public List<SceneObject>? listeners;
    public AudioSource? audioSource;
    public AudioClip? endCountingAudioClip;
    public AudioClip? countingAudioClip;
    public string suffix = "";
    public string prefix = "";

    public override void OnFirstFrame()
    {
        textMesh = GetComponent<TextMesh>();
        // A uiText set beforehand is kept, while textMesh is looked up afresh.
        uiText ??= GetComponent<Mahjong.Engine.UI.Text>();
        if (textMesh is not null || uiText is not null)
        {
            SetText("0");
        }
    }

    public void SetText(string text)
    {
        if (textMesh is not null)
        {
            textMesh.Text = text;
        }
        if (uiText is not null)
        {
            uiText.Value = text;
        }
    }

    public void AddListener(SceneObject listener)
    {
        // The audio source is looked up only while the list is still null.
        if (listeners is null)
        {
            listeners = [];
            audioSource = GetComponent<AudioSource>();
            Log.Debug("audioSource=" + audioSource, this);
        }
        listeners.Add(listener);
    }

    /// <summary>
    /// Writes no text itself: currentValue starts at initial, so the display changes only when the
    /// tween first reports another number.
    /// </summary>
    public virtual void StartCounting(int initial, int target, float timeInSeconds, string suffix)
    {
        currentValue = initialValue = initial;
        targetValue = target;
        this.suffix = suffix;
        this.timeInSeconds = timeInSeconds;
        Tween.Value(SceneObject, initial, target, timeInSeconds)
            .OnUpdate(onTweenUpdateCallBack)
            .OnComplete(onTweenCompleteCallBack);
    }

    public virtual void onTweenUpdateCallBack(int newValue)
    {
        // Reports of 0, 0, 1, 1, 2 after a start at 0 tick and redraw only at 1 and 2.
        if (newValue == currentValue)
        {
            return;
        }
        Play(countingAudioClip);
        currentValue = newValue;
        SetText(newValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix);
    }

    public virtual void onTweenCompleteCallBack()
    {
        Play(endCountingAudioClip);
        // A null list counts as empty, so a counter without listeners still finishes normally.
        foreach (var listener in listeners ?? [])
        {
            listener.SendMessage(CompletedMessage, this);
        }
        Log.Debug("onTweenCompleteCallBack", this);
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            SoundFxManager.mInstance?.Play(clip);
        }
    }
}
