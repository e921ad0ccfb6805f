using System.Reflection;
using System.Runtime.CompilerServices;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// Compiles the code that builds, deals and shows a board on a worker thread, started when the content is
/// registered, so that the first board's frames do not wait for the just-in-time compiler. It runs the engine's
/// own warm-up scene in an engine of its own, reads a layout of its own and compiles: nothing of the game's engine
/// or scene is touched off the main thread. The content's own warm-ups, when it gives some, run on workers of
/// their own beside it, so that they are done before the scenes that need them load.
/// </summary>
public static class BoardWarmUp
{
    private const string SampleLayout = "<board><width>4</width><height>2</height><layer>1010+0000</layer><layer>1010+0000</layer></board>";

    private static int s_started;

    /// <summary>
    /// Starts the warm-up once per process, and each of <paramref name="alongside"/> on a worker of its own beside
    /// it; later calls do nothing. <paramref name="alongside"/> must touch no engine or scene either.
    /// </summary>
    public static void Start(params Action[] alongside)
    {
        ArgumentNullException.ThrowIfNull(alongside);
        if (Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }
        // Without the caller's context: the workers must not see the caller's engine as their current one.
        using (ExecutionContext.SuppressFlow())
        {
            _ = Task.Run(Run);
            foreach (var action in alongside)
            {
                _ = Task.Run(() => RunAlongside(action));
            }
        }
    }

    private static void RunAlongside(Action alongside)
    {
        try
        {
            alongside();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or NotSupportedException or TypeLoadException or ReflectionTypeLoadException)
        {
            // A warm-up that fails only leaves the first scene to do its own first work, as without it.
        }
    }

    private static void Run()
    {
        try
        {
            _ = EngineWarmUp.Run();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            // A warm-up that fails only leaves the first scene to compile its own code, as without it.
        }
        BoardLayout.TryParse(SampleLayout, out _, out _);
        PrepareTypes(BuildPathTypes());
    }

    /// <summary>Compiles every method and constructor of <paramref name="types"/>, touching no engine: for a worker.</summary>
    public static void PrepareTypes(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Prepare(method);
            }
            foreach (var constructor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                Prepare(constructor);
            }
        }
    }

    /// <summary>
    /// The board's and the board screen's own types (their routines' state machines included), the slot grid of
    /// the board's tiles (a generic type the namespaces' list leaves out) and the engine's.
    /// </summary>
    private static IEnumerable<Type> BuildPathTypes() =>
        typeof(BoardScreenController).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(BoardScreenController).Namespace || t.Namespace == typeof(BoardLayout).Namespace)
            .Append(typeof(SlotGrid<TileController>))
            .Concat(typeof(SceneObject).Assembly.GetTypes())
            .Where(t => !t.ContainsGenericParameters && !t.IsInterface);

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
        {
            return;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // A method the runtime cannot compile ahead is compiled on first call, as without the warm-up.
        }
    }
}
