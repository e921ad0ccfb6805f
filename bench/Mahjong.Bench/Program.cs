using BenchmarkDotNet.Running;
using Mahjong.Bench.Goals;

namespace Mahjong.Bench;

internal static class Program
{
    /// <summary>
    /// Without arguments, or with <c>--goals [AREA]</c>, prints the goal table; any other arguments go to
    /// BenchmarkDotNet (<c>--filter '*Frame*'</c>, <c>--list flat</c>).
    /// </summary>
    private static int Main(string[] args)
    {
        if (args is [BoardGoals.FirstBoardSwitch, var frameDelta])
        {
            return BoardGoals.RunFirstBoard(frameDelta, Console.Out);
        }
        if (args is [StartGoals.StartSwitch, var data])
        {
            return StartGoals.RunFrames(data, Console.Out);
        }
        if (args.Length == 0 || args[0] == "--goals")
        {
            return GoalTable.Run(args.Length > 1 ? args[1] : null, Console.Out);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
