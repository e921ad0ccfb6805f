/*
 * Counts seconds in a routine and writes them to a text as minutes and seconds. Start zeroes the
 * count and launches Wait, which shows the count, waits a second and adds one, for as long as
 * isRunning holds.
 */
using System.Collections;
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Routines;
using Text = Mahjong.Engine.UI.Text;

namespace Mahjong.Game.Screens.Templates;

/// <summary>A minutes-and-seconds clock on a text that runs from its creation until stopped.</summary>
public class Timer : Component
{
    public Text? uiText;
    public int timeInSeconds;
    public bool isRunning;

    public override void OnCreated()
    {
        uiText ??= GetComponent<Text>();
        Start();
    }

    public override void OnFirstFrame() => Start();

    public void Start()
    {
        // OnFirstFrame calls this after OnCreated already has; without the check a second Wait
        // would run and the count would advance twice a second.
        if (isRunning)
        {
            return;
        }
        timeInSeconds = 0;
        isRunning = true;
        StartRoutine(Wait(), nameof(Wait));
    }

    public void Stop()
    {
        if (!isRunning)
        {
            return;
        }
        isRunning = false;
        StopRoutine(nameof(Wait));
    }

    public void Reset()
    {
        Stop();
        Start();
    }

    public void ApplyTime()
    {
        if (uiText is not null)
        {
            // Minutes are not folded into hours: 75 gives "01:15" and 3600 gives "60:00".
            uiText.Value = GetNumberWithZeroFormat(timeInSeconds / 60) + ":" + GetNumberWithZeroFormat(timeInSeconds % 60);
        }
    }

    public static string GetNumberWithZeroFormat(int number) =>
        (number <= 9 ? "0" : "") + number.ToString(CultureInfo.InvariantCulture);

    private IEnumerator Wait()
    {
        while (isRunning)
        {
            ApplyTime();
            yield return new WaitForSeconds(1f);
            timeInSeconds++;
        }
    }
}
