/*
 * Checks by reflection and with live engines that mutable game state belongs to a per-engine
 * session. One test scans the game assembly for static fields that can change and compares them
 * with the list of permitted ones, in both directions. The others run two engines side by side,
 * then ask for the session from a thread that no engine reaches. Values written through static
 * members such as LevelManager.levelNo land in the session of whichever engine is current, so the
 * tests switch engines with MakeCurrent.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests;

/// <summary>The game's mutable state lives in the session of its engine, and nowhere else.</summary>
public sealed class GameSessionTests
{
    /// <summary>
    /// Process-wide statics that stay: each is touched by workers that run without the game's engine, and is
    /// immutable or thread-safe.
    /// </summary>
    private static readonly Dictionary<string, string> ProcessWide = new(StringComparer.Ordinal)
    {
        ["Mahjong.Game.Board.BoardLayout.s_lastRead"] =
            "the last layout read, shared by the thumbnail and warm-up workers; an immutable record replaced whole",
        ["Mahjong.Game.BoardScreen.BoardWarmUp.s_started"] = "the warm-up runs once per process, set by an interlocked exchange",
        ["Mahjong.Game.Progress.SaveManager.sSaveRoutineCompiled"] = "compiled code is the process's; set by an interlocked exchange",
    };

    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void No_mutable_static_is_declared_in_the_game_outside_the_session()
    {
        // A field counts as mutable if it can be reassigned, or if it is readonly but holds one of
        // the collection types IsMutableCollection lists. Constants and compiler-generated types
        // and fields are left out.
        var found = typeof(GameSession).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)) && (!f.IsInitOnly || IsMutableCollection(f.FieldType)))
            .Select(f => f.DeclaringType!.FullName + "." + f.Name)
            .ToList();

        var strays = found.Where(name => !ProcessWide.ContainsKey(name)).ToList();
        Assert.True(strays.Count == 0, "Mutable statics outside the session (move them into the class's SessionState): " + string.Join(", ", strays));
        // The reverse check keeps the list honest: an entry whose field was renamed or removed
        // fails here instead of lingering as an exemption.
        var gone = ProcessWide.Keys.Where(name => !found.Contains(name)).ToList();
        Assert.True(gone.Count == 0, "Named as process-wide but no longer declared: " + string.Join(", ", gone));
    }

    [Fact]
    public void Each_engine_has_its_own_session_with_fresh_values()
    {
        using var first = new HeadlessHost();
        CurrentGameSettings.numOfHints = 3;
        LevelManager.levelNo = 42;
        GameEventManager.GameStart += () => { };

        using (var second = new HeadlessHost())
        {
            using var scope = second.Engine.MakeCurrent();
            Assert.Equal((8, -1), (CurrentGameSettings.numOfHints, LevelManager.levelNo));
            Assert.NotSame(GameSession.Current, first.Engine.HostedState<GameSession>());
        }

        using (first.Engine.MakeCurrent())
        {
            Assert.Equal((3, 42), (CurrentGameSettings.numOfHints, LevelManager.levelNo));
        }
    }

    [Fact]
    public async Task A_session_is_reached_only_through_an_engine()
    {
        Task<Exception?> outside;
        // Suppressing the flow keeps the worker from inheriting this test's execution context, and
        // any ambient engine in it. The block closes before the await because the suppression must
        // be undone on the thread that set it.
        using (ExecutionContext.SuppressFlow())
        {
            outside = Task.Run<Exception?>(() => Record.Exception(() => GameSession.Current));
        }

        Assert.IsType<InvalidOperationException>(await outside);
    }

    private static bool IsMutableCollection(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() is var open
        && (open == typeof(List<>) || open == typeof(Dictionary<,>) || open == typeof(HashSet<>) || open == typeof(Queue<>)
            || open == typeof(Stack<>) || open == typeof(ConcurrentDictionary<,>) || open == typeof(ConcurrentQueue<>)
            || open == typeof(ConcurrentBag<>));
}
