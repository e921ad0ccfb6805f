using System.Diagnostics;
using Mahjong.App.Display;
using Mahjong.TestSupport;
using Mahjong.Engine;
using Mahjong.DisplayList;

namespace Mahjong.Bench.Goals;

/// <summary>
/// A dealt board standing still: what the display loop spends after the update of a frame in which nothing
/// changed, and how often it still builds and encodes such a frame.
/// </summary>
internal sealed class UnchangedFrameGoal : IGoal
{
    private const int Frames = 600;

    public string Area => "frame";

    public IEnumerable<GoalFigure> Measure()
    {
        using var board = BoardFixture.Build(Layouts.Pyramid144, level: 5);
        var engine = board.Host.Engine;
        engine.Screen.SetSize(1280, 720);
        var source = new CountingSource(new EngineFrameSource(new AssetStore()));
        using var loop = new GameLoop(engine, source, _ => { });
        // The board settles (entry, fitting, the first second of the timer) before the still frames are counted.
        for (var i = 0; i < 300; i++)
        {
            engine.Tick(1f / 60f);
            loop.PublishIfChanged();
        }
        var best = double.MaxValue;
        var written = 0;
        for (var round = 0; round < 5; round++)
        {
            source.Writes = 0;
            var spent = 0L;
            for (var i = 0; i < Frames; i++)
            {
                engine.Tick(1f / 60f);
                var started = Stopwatch.GetTimestamp();
                loop.PublishIfChanged();
                spent += Stopwatch.GetTimestamp() - started;
            }
            if (spent < best)
            {
                best = spent;
                written = source.Writes;
            }
        }
        var perFrame = best / Stopwatch.Frequency / Frames;
        yield return new GoalFigure("Still frame: builds + encodes per frame", (double)written / Frames, 0, "");
        yield return new GoalFigure("Still frame: display loop's cost after the update", perFrame * 1e6, 1, "µs");
    }

    private sealed class CountingSource(IFrameSource inner) : IFrameSource
    {
        public int Writes { get; set; }

        public bool MayHaveChanged(EngineRuntime engine) => inner.MayHaveChanged(engine);

        public void Write(EngineRuntime engine, DisplayListWriter writer)
        {
            Writes++;
            inner.Write(engine, writer);
        }
    }
}
