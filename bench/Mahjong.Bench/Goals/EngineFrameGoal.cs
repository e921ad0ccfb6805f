using Mahjong.Content.Testing;
using Mahjong.Engine.Rendering;

namespace Mahjong.Bench.Goals;

/// <summary>One engine frame of a dealt 144-tile board at 1280x720: the update and the frame build the display reads.</summary>
internal sealed class EngineFrameGoal : IGoal
{
    public string Area => "frame";

    public IEnumerable<GoalFigure> Measure()
    {
        using var board = BoardFixture.Build(BoardBuildBench.Pyramid144(), level: 5);
        var engine = board.Host.Engine;
        engine.Screen.SetSize(1280, 720);
        var builder = FrameBuilder.For(engine);
        void Frame()
        {
            engine.Tick(1f / 60f);
            builder.Build(engine);
        }
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
        var (seconds, bytes) = Sampling.Best(rounds: 7, callsPerRound: 500, Frame);
        yield return new GoalFigure("Engine frame (update + frame build), dealt 144-tile board", seconds * 1000, 0.1, "ms");
        yield return new GoalFigure("Garbage per engine frame, same board", bytes / 1024, 0, "KB");
    }
}
