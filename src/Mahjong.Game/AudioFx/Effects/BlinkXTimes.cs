using Mahjong.Engine;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>Toggles its renderer at an interval and ends hidden at the given count of blinks.</summary>
public class BlinkXTimes : Component
{
    public float intervalInSeconds;
    public int numberOfTimesToBlink = 10;
    public int numberOfTimesBlinked;

    public void ShowThenBlink(float howManySecondsToShowBeforeBlinking)
    {
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.Enabled = true;
        }
        numberOfTimesBlinked = 0;
        // A start during a blink starts it over rather than running two at once.
        CancelInvoke(nameof(Blink));
        Invoke(nameof(Blink), howManySecondsToShowBeforeBlinking);
    }

    public void StartBlinking() => ShowThenBlink(0f);

    public void Blink()
    {
        var renderer = GetComponent<Renderer>();
        numberOfTimesBlinked++;
        if (numberOfTimesBlinked >= numberOfTimesToBlink)
        {
            if (renderer is not null)
            {
                renderer.Enabled = false;
            }
            return;
        }
        if (renderer is not null)
        {
            renderer.Enabled = !renderer.Enabled;
        }
        Invoke(nameof(Blink), intervalInSeconds);
    }
}
