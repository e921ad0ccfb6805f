using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.UI;

/// <summary>
/// A <see cref="SliderBar"/> on a screen canvas: the engine's <see cref="Slider"/> on the same object takes the
/// pointer and touch, and the keys step it (<see cref="StepBy"/>). Each change is broadcast by name as the world
/// slider's drag is; the release of a drag and each key step play the click sound, so a player hears the new
/// effects volume.
/// </summary>
public class ScreenSliderBar : SliderBar
{
    /// <summary>How far one key press moves the value.</summary>
    public float keyStep = 10f;

    private Slider? _slider;

    public override void OnCreated()
    {
        _slider = GetComponent<Slider>();
        if (_slider is not null)
        {
            _slider.MinValue = 0f;
            _slider.MaxValue = maxValue;
            _slider.WholeNumbers = true;
            _slider.OnValueChanged.AddListener(Moved);
        }
    }

    public override void OnFirstFrame() => UpdateBar();

    public override void OnEveryFrame()
    {
        if (isDragged && !PointerInput.IsPrimaryHeld)
        {
            isDragged = false;
            PlayClick();
            Broadcast(thumbMouseUpMessageToSend);
        }
    }

    public override void SetMaxValue(int maxValue)
    {
        base.SetMaxValue(maxValue);
        if (_slider is not null)
        {
            _slider.MaxValue = maxValue;
        }
    }

    public override void UpdateBar() => _slider?.SetValue(Math.Clamp(value, 0f, maxValue), notify: false);

    /// <summary>Moves the value by <paramref name="steps"/> key steps, as a drag would; true when the slider took the key.</summary>
    public bool StepBy(int steps)
    {
        if (_slider is null || !_slider.IsInteractable())
        {
            return false;
        }
        var before = _slider.Value;
        _slider.SetValue(before + (steps * keyStep), notify: true);
        if (_slider.Value != before)
        {
            PlayClick();
        }
        return true;
    }

    private void Moved(float moved)
    {
        if (PointerInput.IsPrimaryHeld && !isDragged)
        {
            isDragged = true;
            Broadcast(thumbMouseDownMessageToSend);
        }
        value = moved;
        Broadcast(messageToSend);
    }

    private void PlayClick()
    {
        if (playSound && !Name.Contains("Music", StringComparison.Ordinal) && SoundFxManager.GetInstance() is { } sounds)
        {
            sounds.Play(sounds.buttonClickSound);
        }
    }
}
