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

    public static ref string state => ref S.state;
    public static ref bool dialogIsVisible => ref S.dialogIsVisible;
    public static ref float timeSinceLastClick => ref S.timeSinceLastClick;
    public static ref float timeWhenGameActionStarted => ref S.timeWhenGameActionStarted;
    public static ref List<SceneObject>? monoStartedEventObjectsToWaitFor => ref S.monoStartedEventObjectsToWaitFor;

    // Delegate lists already have the hub's semantics: Combine appends, Remove drops the last equal entry,
    // and a raise walks the list it was given, so subscribing during a raise changes only later raises.
    public static event GameEvent? GameStart { add => S.GameStart += value; remove => S.GameStart -= value; }
    public static event GameEvent? GameOverLost { add => S.GameOverLost += value; remove => S.GameOverLost -= value; }
    public static event GameEvent? BoardCreated { add => S.BoardCreated += value; remove => S.BoardCreated -= value; }
    public static event GameEvent? GameOverWin { add => S.GameOverWin += value; remove => S.GameOverWin -= value; }
    public static event GameEvent? GameInitialize { add => S.GameInitialize += value; remove => S.GameInitialize -= value; }
    public static event GameEvent? GamePause { add => S.GamePause += value; remove => S.GamePause -= value; }
    public static event GameEvent? GameUnpause { add => S.GameUnpause += value; remove => S.GameUnpause -= value; }
    public static event MonoStartedEvent? MonoStarted { add => S.MonoStarted += value; remove => S.MonoStarted -= value; }
    public static event MonoStartedEvent? MonoAllObjectWaitingHadBeenStarted { add => S.MonoAllObjectWaitingHadBeenStarted += value; remove => S.MonoAllObjectWaitingHadBeenStarted -= value; }

    public static void TriggerGameStart()
    {
        state = GameStatePlaying;
        timeWhenGameActionStarted = GameTime();
        Raise(ref S.GameStart);
    }

    public static void TriggerGameInitialize() => Raise(ref S.GameInitialize);

    public static void TriggerGamePause() => Raise(ref S.GamePause);

    public static void TriggerGameUnpause() => Raise(ref S.GameUnpause);

    public static void TriggerBoardCreated() => Raise(ref S.BoardCreated);

    public static void TriggerGameOverLost()
    {
        state = GameStateGameOverLost;
        Raise(ref S.GameOverLost);
    }

    public static void TriggerGameOverWin()
    {
        state = GameStateGameOverWin;
        Raise(ref S.GameOverWin);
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
        Raise(ref S.MonoStarted, obj);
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
        Raise(ref S.MonoAllObjectWaitingHadBeenStarted, null);
    }

    /// <summary>Empties every list but those of the board-created and all-started events; the wait list and state stay.</summary>
    public static void RemoveAllDelegates()
    {
        S.GameUnpause = null;
        S.GamePause = null;
        S.GameInitialize = null;
        S.GameOverWin = null;
        S.GameOverLost = null;
        S.GameStart = null;
        S.MonoStarted = null;
        dialogIsVisible = false;
    }

    public static void ListDelegates() =>
        Log.Debug("GameEventManager::ListDelegates GameInitialize " + string.Join(", ", S.GameInitialize?.GetInvocationList().Select(d => d.Method.Name) ?? []));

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

    private static SessionState S => GameSession.Current.GameEventManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public string state = GameStateGenerating;
        public bool dialogIsVisible;
        public float timeSinceLastClick;
        public float timeWhenGameActionStarted;
        public List<SceneObject>? monoStartedEventObjectsToWaitFor;
        public GameEvent? GameStart;
        public GameEvent? GameOverLost;
        public GameEvent? BoardCreated;
        public GameEvent? GameOverWin;
        public GameEvent? GameInitialize;
        public GameEvent? GamePause;
        public GameEvent? GameUnpause;
        public MonoStartedEvent? MonoStarted;
        public MonoStartedEvent? MonoAllObjectWaitingHadBeenStarted;
    }
}
