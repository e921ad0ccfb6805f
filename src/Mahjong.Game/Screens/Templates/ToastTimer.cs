using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Routines;

namespace Mahjong.Game.Screens.Templates;

/// <summary>Runs a task after a delay of real time on a component; the task dies with that component.</summary>
public static class ToastTimer
{
    public delegate void Task();

    public static ref Component? behaviour => ref S.behaviour;

    public static void Schedule(Component _behaviour, float delay, Task task)
    {
        behaviour = _behaviour;
        _behaviour.StartRoutine(Run(delay, task));
    }

    private static IEnumerator Run(float delay, Task task)
    {
        yield return new WaitForSecondsRealtime(delay);
        task();
    }

    private static SessionState S => GameSession.Current.ToastTimer;

    internal sealed class SessionState
    {
        public Component? behaviour;
    }
}

/// <summary>A pause key: releasing P flips the flag.</summary>
public class Pauser : Component
{
    public bool paused;

    public override void OnEveryFrame()
    {
        if (Input.GetKeyUp(KeyCode.P))
        {
            paused = !paused;
        }
    }
}
