using Mahjong.Engine;
using Mahjong.Engine.Logging;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The playing screen's event hub: board created, game start, initialise, pause, unpause, won and lost, and a
/// start-up barrier that fires once every awaited scene object has reported its start. It lives for the whole
/// run; the state text is not reset between boards.
/// </summary>
public static class GameEventManager
{
    public delegate void GameEvent();

    public delegate void MonoStartedEvent(SceneObject? obj);

    public const string GameStateGenerating = "GameStateGenerating";
    public const string GameStatePlaying = "GameStatePlaying";
    public const string GameStatePaused = "GameStatePaused";
    public const string GameStateGameOverLost = "GameStateGameOverLost";
    public const string GameStateSolving = "GameStateSolving";
    public const string GameStateGameOverWin = "GameStateGameOverWin";

    public static string state = GameStateGenerating;
    public static bool dialogIsVisible;
    public static float timeSinceLastClick;
    public static float timeWhenGameActionStarted;
    public static List<SceneObject>? monoStartedEventObjectsToWaitFor;

    // Delegate lists already have the hub's semantics: Combine appends, Remove drops the last equal entry,
    // and a raise walks the list it was given, so subscribing during a raise changes only later raises.
    public static event GameEvent? GameStart;
    public static event GameEvent? GameOverLost;
    public static event GameEvent? BoardCreated;
    public static event GameEvent? GameOverWin;
    public static event GameEvent? GameInitialize;
    public static event GameEvent? GamePause;
    public static event GameEvent? GameUnpause;
    public static event MonoStartedEvent? MonoStarted;
    public static event MonoStartedEvent? MonoAllObjectWaitingHadBeenStarted;

    internal static void ResetStatics()
    {
        state = GameStateGenerating;
        dialogIsVisible = false;
        timeSinceLastClick = 0f;
        timeWhenGameActionStarted = 0f;
        monoStartedEventObjectsToWaitFor = null;
        GameStart = null;
        GameOverLost = null;
        BoardCreated = null;
        GameOverWin = null;
        GameInitialize = null;
        GamePause = null;
        GameUnpause = null;
        MonoStarted = null;
        MonoAllObjectWaitingHadBeenStarted = null;
    }

    public static void TriggerGameStart()
    {
        state = GameStatePlaying;
        timeWhenGameActionStarted = GameTime();
        Raise(ref GameStart);
    }

    public static void TriggerGameInitialize() => Raise(ref GameInitialize);

    public static void TriggerGamePause() => Raise(ref GamePause);

    public static void TriggerGameUnpause() => Raise(ref GameUnpause);

    public static void TriggerBoardCreated() => Raise(ref BoardCreated);

    public static void TriggerGameOverLost()
    {
        state = GameStateGameOverLost;
        Raise(ref GameOverLost);
    }

    public static void TriggerGameOverWin()
    {
        state = GameStateGameOverWin;
        Raise(ref GameOverWin);
    }

    public static void AddMonoObjectStartedToWaitFor(SceneObject obj)
    {
        monoStartedEventObjectsToWaitFor ??= [];
        monoStartedEventObjectsToWaitFor.Add(obj);
    }

    /// <summary>
    /// The start-up barrier: passes the report on, strikes the first entry that is the same object, and raises the
    /// all-started event whenever the wait list is empty afterwards (a report made before any registration counts
    /// as made on an empty list).
    /// </summary>
    public static void TriggerMonoStartedEvent(SceneObject obj)
    {
        Raise(ref MonoStarted, obj);
        var waiting = monoStartedEventObjectsToWaitFor;
        if (waiting is not null)
        {
            var index = waiting.FindIndex(o => ReferenceEquals(o, obj));
            if (index >= 0)
            {
                waiting.RemoveAt(index);
            }
            if (waiting.Count > 0)
            {
                return;
            }
        }
        Raise(ref MonoAllObjectWaitingHadBeenStarted, null);
    }

    /// <summary>Empties every list but those of the board-created and all-started events; the wait list and state stay.</summary>
    public static void RemoveAllDelegates()
    {
        GameUnpause = null;
        GamePause = null;
        GameInitialize = null;
        GameOverWin = null;
        GameOverLost = null;
        GameStart = null;
        MonoStarted = null;
        dialogIsVisible = false;
    }

    public static void ListDelegates() =>
        Log.Info("GameEventManager::ListDelegates GameInitialize " + string.Join(", ", GameInitialize?.GetInvocationList().Select(d => d.Method.Name) ?? []));

    private static void Raise(ref GameEvent? handlers)
    {
        DropDestroyed(ref handlers);
        handlers?.Invoke();
    }

    private static void Raise(ref MonoStartedEvent? handlers, SceneObject? obj)
    {
        DropDestroyed(ref handlers);
        handlers?.Invoke(obj);
    }

    // A handler of a component whose object is gone (an earlier board scene's controller) is never called.
    private static void DropDestroyed<T>(ref T? handlers)
        where T : Delegate
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            if (handler.Target is Component component && !Component.IsAlive(component))
            {
                handlers = (T?)Delegate.Remove(handlers, handler);
            }
        }
    }

    private static float GameTime() => EngineRuntime.CurrentOrNull?.Time.GameTime ?? 0f;
}
