using Mahjong.Engine.Rendering;
using Mahjong.TestSupport;

namespace Mahjong.Bench.Goals;

/// <summary>One engine frame of a dealt 144-tile board at 1280x720: the update and the frame build the display reads.</summary>
internal sealed class EngineFrameGoal : IGoal
{
    public string Area => "frame";

    public IEnumerable<GoalFigure> Measure()
    {
        using var board = BoardFixture.Build(Layouts.Pyramid144, level: 5);
        var engine = board.Host.Engine;
        engine.Screen.SetSize(1280, 720);
        var builder = FrameBuilder.For(engine);
        void Frame()
        {
            engine.Tick(1f / 60f);
            builder.BuildReused(engine);
        }
        // Long enough for the runtime to finish compiling the hot paths at full optimisation.
        Sampling.WarmUntilCompiled(TimeSpan.FromSeconds(1.5), Frame);
        var (seconds, _) = Sampling.Best(rounds: 7, callsPerRound: 500, Frame);
        var (tick, tickBytes) = Sampling.Best(rounds: 7, callsPerRound: 500, () => engine.Tick(1f / 60f));
        var (build, buildBytes) = Sampling.Best(rounds: 7, callsPerRound: 500, () => builder.BuildReused(engine));
        // Garbage over every frame of a stretch, not the best round: the clock changes the picture once a second.
        const int Frames = 1200;
        var changed = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            var version = DrawState.Version;
            Frame();
            changed += DrawState.Version != version ? 1 : 0;
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / Frames;
        Console.WriteLine($"// engine frame: update {tick * 1e6:0.0} µs, {tickBytes / 1024:0.0} KB; frame build {build * 1e6:0.0} µs, {buildBytes / 1024:0.0} KB; {builder.BuildReused(engine).AllCommands.Count()} commands");
        Console.WriteLine($"// garbage: {bytes * Frames:0} B in {Frames} frames, {changed} of which changed the picture (the clock)");
        yield return new GoalFigure("Engine frame (update + frame build), dealt 144-tile board", seconds * 1000, 0.1, "ms");
        yield return new GoalFigure("Garbage per engine frame, same board", bytes / 1024, 0, "KB");
    }
}
