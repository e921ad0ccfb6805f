/*
 * Pins down how the static GameEventManager handles subscribers, game state and its start-up
 * barrier. The tests subscribe handlers, call the Trigger methods and compare the calls collected
 * in a list. The barrier holds registered scene objects and raises
 * MonoAllObjectWaitingHadBeenStarted when a report leaves none waiting. Because the manager is
 * static, handlers and state belong to no single test object, while the host gives the tests game
 * time and object destruction.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class GameEventManagerTests : IDisposable
{
    private readonly List<string> _calls = [];
    private readonly HeadlessHost _host = new();


    public void Dispose()
    {
        _host.Dispose();
    }

    private void A() => _calls.Add("a");

    private void B() => _calls.Add("b");

    [Fact]
    public void Handlers_are_multicast_lists_added_twice_called_twice_removed_from_the_end_and_fixed_for_a_raise()
    {
        GameEventManager.GameStart += A;
        GameEventManager.GameStart += B;
        GameEventManager.GameStart += A;
        GameEventManager.TriggerGameStart();
        Assert.Equal(["a", "b", "a"], _calls);

        _calls.Clear();
        // A was added twice, so two removals empty it out and the third finds nothing and does no
        // harm.
        GameEventManager.GameStart -= A;
        GameEventManager.GameStart -= A;
        GameEventManager.GameStart -= A;
        GameEventManager.TriggerGameStart();
        Assert.Equal(["b"], _calls);

        // A handler that subscribes during a raise is called from the next raise on.
        _calls.Clear();
        void Late() => _calls.Add("late");
        void Subscriber()
        {
            _calls.Add("subscriber");
            GameEventManager.GamePause += Late;
        }
        // In the first raise Late is added too late to be called. In the second, Subscriber adds
        // it once more, but only the earlier copy runs, hence a single "late".
        GameEventManager.GamePause += Subscriber;
        GameEventManager.TriggerGamePause();
        Assert.Equal(["subscriber"], _calls);
        GameEventManager.TriggerGamePause();
        Assert.Equal(["subscriber", "subscriber", "late"], _calls);
    }

    [Fact]
    public void Triggers_set_the_state_with_or_without_subscribers_and_remove_all_keeps_board_created_and_the_barrier()
    {
        Assert.Equal(GameEventManager.GameStateGenerating, GameEventManager.state);
        _host.RunFor(0.5f);
        GameEventManager.TriggerGameStart();
        Assert.Equal((GameEventManager.GameStatePlaying, _host.Engine.Time.GameTime), (GameEventManager.state, GameEventManager.timeWhenGameActionStarted));
        GameEventManager.TriggerGameOverWin();
        Assert.Equal(GameEventManager.GameStateGameOverWin, GameEventManager.state);
        // A pause raised after the win must not replace the won state.
        GameEventManager.TriggerGamePause();
        Assert.Equal(GameEventManager.GameStateGameOverWin, GameEventManager.state);

        var waiting = new SceneObject("Waiting");
        GameEventManager.AddMonoObjectStartedToWaitFor(waiting);
        GameEventManager.BoardCreated += A;
        GameEventManager.MonoAllObjectWaitingHadBeenStarted += _ => B();
        GameEventManager.GameOverWin += A;
        GameEventManager.dialogIsVisible = true;
        // Of the handlers above only the GameOverWin one is dropped. BoardCreated still gives "a",
        // and the barrier keeps both its handler and the waiting object, so the report gives "b".
        GameEventManager.RemoveAllDelegates();
        GameEventManager.TriggerGameOverWin();
        GameEventManager.TriggerBoardCreated();
        GameEventManager.TriggerMonoStartedEvent(waiting);
        Assert.Equal(["a", "b"], _calls);
        Assert.False(GameEventManager.dialogIsVisible);
        Assert.Equal(GameEventManager.GameStateGameOverWin, GameEventManager.state);
    }

    [Fact]
    public void The_barrier_fires_once_every_registration_is_reported_and_again_on_each_report_to_an_empty_list()
    {
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        // Shares its name with the first object, which shows that the barrier compares objects and
        // not names.
        var stranger = new SceneObject("First");
        var reported = new List<string?>();
        GameEventManager.MonoStarted += o => reported.Add(o?.Name);
        GameEventManager.MonoAllObjectWaitingHadBeenStarted += o => _calls.Add(o is null ? "all" : "all with " + o.Name);
        GameEventManager.AddMonoObjectStartedToWaitFor(first);
        GameEventManager.AddMonoObjectStartedToWaitFor(first);
        GameEventManager.AddMonoObjectStartedToWaitFor(second);

        // The list starts as first, first, second. The stranger removes nothing, first takes out
        // one of its two entries, second takes out its own, and only the next report of first
        // empties the list and fires.
        GameEventManager.TriggerMonoStartedEvent(stranger);
        GameEventManager.TriggerMonoStartedEvent(first);
        GameEventManager.TriggerMonoStartedEvent(second);
        Assert.Empty(_calls);
        GameEventManager.TriggerMonoStartedEvent(first);
        Assert.Equal(["all"], _calls);
        // The list is already empty, so even a report from an object that was never registered
        // fires the barrier again.
        GameEventManager.TriggerMonoStartedEvent(stranger);
        Assert.Equal(["all", "all"], _calls);
        // MonoStarted passes on every report, whether or not the object was being waited for.
        Assert.Equal(["First", "First", "Second", "First", "First"], reported);
    }

    [Fact]
    public void A_handler_of_a_destroyed_component_is_dropped_rather_than_called()
    {
        var obj = new SceneObject("OldController");
        var listener = obj.AddComponent<Listener>();
        GameEventManager.MonoAllObjectWaitingHadBeenStarted += listener.OnAllStarted;
        // Nothing is registered to wait for, so this report fires the barrier at once and accounts
        // for the one expected call.
        GameEventManager.TriggerMonoStartedEvent(obj);
        SceneObject.Destroy(obj);
        // The step lets the destruction take effect before the second report. The listener's count
        // can still be read afterwards, because the test holds the object itself.
        _host.Step();
        GameEventManager.TriggerMonoStartedEvent(obj);
        Assert.Equal(1, listener.Calls);
    }

    private sealed class Listener : Component
    {
        public int Calls { get; private set; }

        public void OnAllStarted(SceneObject? obj) => Calls++;
    }
}
