/*
 * Checks the engine's timing: the game clock, delayed calls by name, routines and their waits,
 * named messages and the integer ranges of RandomSource. Most tests drive one Worker, whose
 * methods append to its Log, by starting something, stepping the host and comparing the log. A
 * step is 0.1 s of game time at a time scale of 1, so the numbers of steps and the delays must be
 * read together. Routines run up to their first wait when started, before any step.
 */
using System.Collections;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Routines;

namespace Mahjong.Engine.Tests.Core;

public sealed class TimingTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };
    private readonly Worker _worker;

    public TimingTests()
    {
        _worker = new SceneObject("worker").AddComponent<Worker>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_double_game_clock_keeps_milliseconds_over_hours_of_sixtieths()
    {
        using var host = new HeadlessHost { FrameDelta = 1f / 60f };
        const int frames = 60 * 60 * 60 * 3;
        host.Step(frames);

        // 60 * 60 * 60 * 3 is 648000 frames, three hours. The expected time widens the float step
        // instead of using an exact 1/60: the float is about 8.7e-10 too large, which over these
        // frames adds up to 0.00056 s, more than the tolerance.
        var expected = frames * (double)(1f / 60f);
        Assert.InRange(host.Engine.Time.GameTimeDouble, expected - 0.0005, expected + 0.0005);
    }

    [Fact]
    public void Delayed_calls_count_game_time_and_stand_still_at_time_scale_zero()
    {
        _worker.Invoke(nameof(Worker.Mark), 0.25f);
        Assert.True(_worker.IsInvoking(nameof(Worker.Mark)));
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(20);
        Assert.Empty(_worker.Log);

        _host.Engine.Time.TimeScale = 1f;
        // Two steps give 0.2 s, short of the 0.25 s delay, and the third passes it. Time spent at
        // scale zero must not have counted, or the call would be due at once.
        _host.Step(2);
        Assert.Empty(_worker.Log);
        _host.Step();
        Assert.Equal(["mark"], _worker.Log);
        Assert.False(_worker.IsInvoking(nameof(Worker.Mark)));
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_one_of_its_batch_stays_cancelled_however_often_calls_are_scheduled()
    {
        // Due in the same frame: the first cancels the second and schedules others a second on; none of those
        // may run in this frame in the cancelled call's place.
        _worker.Invoke(nameof(Worker.CancelTheOtherAndReschedule), 0.1f);
        _worker.Invoke(nameof(Worker.Mark), 0.1f);
        _host.Step(2);
        Assert.Equal(["rescheduled"], _worker.Log);

        // Ten steps are the one second the new calls wait for, and the three of them then give
        // three marks.
        _host.Step(10);
        Assert.Equal(["rescheduled", "mark", "mark", "mark"], _worker.Log);
    }

    [Fact]
    public void Delayed_calls_can_be_cancelled_by_name_and_end_with_their_object()
    {
        _worker.Invoke(nameof(Worker.Mark), 0.1f);
        _worker.CancelInvoke(nameof(Worker.Mark));
        _host.Step(3);
        Assert.Empty(_worker.Log);

        _worker.InvokeRepeating(nameof(Worker.Mark), 0.1f, 0.1f);
        _host.Step(3);
        Assert.Equal(3, _worker.Log.Count);
        SceneObject.Destroy(_worker.SceneObject);
        _host.Step(3);
        Assert.Equal(3, _worker.Log.Count);
        // Without a name, IsInvoking asks about any pending call, so the repeating one must have
        // been dropped with its object and not merely skipped.
        Assert.False(_worker.IsInvoking());
    }

    [Fact]
    public void An_unknown_delayed_call_is_logged_not_thrown()
    {
        _host.ExpectError("Worker has no operation NoSuchOperation()");
        _worker.Invoke("NoSuchOperation", 0f);
        // No step is taken before this check: the name is looked up when the call is scheduled,
        // even with a delay of 0.
        Assert.True(_host.Log.Contains("NoSuchOperation", Logging.LogLevel.Error));
    }

    [Fact]
    public void A_delayed_call_by_name_runs_the_operation_of_its_own_objects_type()
    {
        var other = new SceneObject("other").AddComponent<OtherWorker>();
        // Both types have a Mark but this operation exists on Worker alone. A lookup that shared
        // names between types would find it, or would run the wrong Mark.
        _host.ExpectError("OtherWorker has no operation CancelTheOtherAndReschedule()");

        _worker.Invoke(nameof(Worker.Mark), 0f);
        other.Invoke(nameof(OtherWorker.Mark), 0f);
        other.Invoke(nameof(Worker.CancelTheOtherAndReschedule), 0f);
        _host.Step();

        Assert.Equal(["mark"], _worker.Log);
        Assert.Equal(["other mark"], other.Log);
    }

    [Fact]
    public void Starting_a_routine_by_name_again_replaces_the_running_one()
    {
        _worker.StartRoutine(nameof(Worker.Count), "a");
        _host.Step();
        _worker.StartRoutine(nameof(Worker.Count), "b");
        _host.Step(5);
        // Starting "b" logs b0 at once and ends "a" after a1; five steps then add b1 to b5. That
        // makes the 8 entries which must not grow once the routine is stopped.
        Assert.Equal(["a0", "a1", "b0", "b1", "b2", "b3", "b4", "b5"], _worker.Log);

        _worker.StopRoutine(nameof(Worker.Count));
        _host.Step(3);
        Assert.Equal(8, _worker.Log.Count);
        Assert.False(_worker.IsRoutineRunning(nameof(Worker.Count)));
    }

    [Fact]
    public void A_routine_without_a_parameter_starts_by_name_and_one_failing_to_start_is_logged()
    {
        // Inner is private to Worker, so nameof cannot reach it from here and the name is a
        // literal. Renaming the method means changing this text too.
        _worker.StartRoutine("Inner");
        _host.Step();
        Assert.Equal(["inner start", "inner end"], _worker.Log);

        _host.ExpectError("broken start");
        _worker.StartRoutine(nameof(Worker.Broken));
        Assert.True(_host.Log.Contains("broken start", Logging.LogLevel.Error));
        Assert.False(_worker.IsRoutineRunning(nameof(Worker.Broken)));
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_resumes_after_a_nested_routine()
    {
        var routine = _worker.StartRoutine(_worker.Outer());
        Assert.Equal(["outer start", "inner start"], _worker.Log);
        // One step ends the inner wait, and the outer routine goes on in that same frame without
        // losing one to the hand-over.
        _host.Step();
        Assert.Equal(["outer start", "inner start", "inner end", "outer end"], _worker.Log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_and_real_time_waits_do_not()
    {
        _worker.StartRoutine(_worker.WaitThenMark(new WaitForSeconds(0.3f), "game"));
        _worker.StartRoutine(_worker.WaitThenMark(new WaitForSecondsRealtime(0.3f), "real"));
        _host.Engine.Time.TimeScale = 0f;
        // Four steps of 0.1 s cover the 0.3 s wait in real time, while game time has not moved.
        // The game wait then needs its own four steps after the scale is restored.
        _host.Step(4);
        Assert.Equal(["real"], _worker.Log);
        _host.Engine.Time.TimeScale = 1f;
        _host.Step(4);
        Assert.Equal(["real", "game"], _worker.Log);
    }

    [Fact]
    public void Routines_pause_while_their_object_is_inactive_and_end_with_it()
    {
        _worker.StartRoutine(_worker.Count("x"));
        _worker.SceneObject.SetActive(false);
        _host.Step(3);
        Assert.Equal(["x0"], _worker.Log);
        _worker.SceneObject.SetActive(true);
        // The three frames spent inactive are not made up for: the routine moves on by one step,
        // from x0 to x1.
        _host.Step();
        Assert.Equal(["x0", "x1"], _worker.Log);

        // Outside a frame there is no frame end to wait for: the object goes at once.
        SceneObject.Destroy(_worker.SceneObject);
        _host.Step(3);
        Assert.Equal(["x0", "x1"], _worker.Log);
    }

    [Fact]
    public void End_of_frame_and_until_waits_resume_where_they_should()
    {
        var flag = false;
        // The writer shares the worker's list, so the log shows where in a frame a wait resumes
        // relative to OnEveryFrameLate: WaitUntil before it, WaitForEndOfFrame after it.
        new SceneObject("late").AddComponent(new LateWriter { Log = _worker.Log });
        _host.Step();
        _worker.Log.Clear();
        _worker.StartRoutine(_worker.WaitThenMark(new WaitUntil(() => flag), "until"));
        _worker.StartRoutine(_worker.WaitThenMark(WaitForEndOfFrame.Instance, "end"));
        Assert.Empty(_worker.Log);
        _host.Step();
        Assert.Equal(["late", "end"], _worker.Log);
        flag = true;
        _host.Step();
        Assert.Equal(["late", "end", "until", "late"], _worker.Log);
    }

    [Fact]
    public void Named_messages_reach_every_active_receiver_even_when_one_throws()
    {
        _host.ExpectError("InvalidOperationException: bad receiver 7");
        var other = new SceneObject("other").AddComponent<Worker>();
        var hidden = new SceneObject("hidden").AddComponent<Worker>();
        hidden.SceneObject.SetActive(false);
        new SceneObject("thrower").AddComponent<ThrowingReceiver>();
        _host.Engine.BroadcastToAll("OnPing", 7);
        // A message without a receiver passes quietly: just the thrower's error was announced to
        // the host.
        _host.Engine.BroadcastToAll("NobodyListens");
        Assert.Equal(["ping 7"], _worker.Log);
        Assert.Equal(["ping 7"], other.Log);
        Assert.Empty(hidden.Log);
        Assert.True(_host.Log.Contains("bad receiver", Logging.LogLevel.Error));

        other.SceneObject.SendMessage("OnPing", 8);
        Assert.Equal(["ping 7", "ping 8"], other.Log);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-5, -1)]
    public void Integer_ranges_stay_between_their_bounds(int min, int max)
    {
        // The lower argument order does not matter to which bound is excluded: min can come up and
        // max cannot. Range(0, 10) gives 0 to 9, Range(10, 0) gives 1 to 10, and equal bounds give
        // that number.
        var random = new RandomSource(42);
        for (var i = 0; i < 200; i++)
        {
            var v = random.Range(min, max);
            if (min == max)
            {
                Assert.Equal(min, v);
            }
            else if (min < max)
            {
                Assert.InRange(v, min, max - 1);
            }
            else
            {
                Assert.InRange(v, max + 1, min);
            }
        }
        // Two sources with the same seed must agree, which keeps seeded runs repeatable.
        Assert.Equal(new RandomSource(7).Range(0, 1000), new RandomSource(7).Range(0, 1000));
    }

    internal sealed class OtherWorker : Component
    {
        public List<string> Log = [];

        public void Mark() => Log.Add("other mark");
    }

    /// <summary>
    /// Several of these methods are started by name, so their names and parameters are part of what
    /// the tests rely on.
    /// </summary>
    internal sealed class Worker : Component
    {
        public List<string> Log = [];

        public void Mark() => Log.Add("mark");

        public void CancelTheOtherAndReschedule()
        {
            // Cancelling comes before the new calls are scheduled; the other way round it would
            // drop those as well, since they share the name.
            CancelInvoke(nameof(Mark));
            Log.Add("rescheduled");
            for (var i = 0; i < 3; i++)
            {
                Invoke(nameof(Mark), 1f);
            }
        }

        public IEnumerator Count(string tag)
        {
            for (var i = 0; ; i++)
            {
                Log.Add(tag + i);
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Log.Add("outer start");
            yield return Inner();
            Log.Add("outer end");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner start");
            yield return null;
            Log.Add("inner end");
        }

        /// <summary>
        /// With no yield in it this is a plain method, so it throws when called. An iterator would
        /// hand back an object first and fail at its first step.
        /// </summary>
        public IEnumerator Broken() => throw new InvalidOperationException("broken start");

        public IEnumerator WaitThenMark(object wait, string tag)
        {
            yield return wait;
            Log.Add(tag);
        }

        private void OnPing(int value) => Log.Add($"ping {value}");
    }

    private sealed class LateWriter : Component
    {
        public List<string> Log = [];

        public override void OnEveryFrameLate() => Log.Add("late");
    }

    private sealed class ThrowingReceiver : Component
    {
        private void OnPing(int value) => throw new InvalidOperationException("bad receiver " + value);
    }
}
