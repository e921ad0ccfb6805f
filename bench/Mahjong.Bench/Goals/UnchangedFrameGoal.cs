using System.Diagnostics;
using Mahjong.App.Display;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.TestSupport;

namespace Mahjong.Bench.Goals;

/// <summary>
/// A dealt board standing still but for its clock: over the frames in which nothing changed the picture, what the
/// display loop spends after the update and how often it still builds and encodes. A frame changed the picture
/// when the loop published it (its bytes differ from the last frame sent); the clock's frames are counted and
/// timed apart, on a breakdown line.
/// </summary>
internal sealed class UnchangedFrameGoal : IGoal
{
    private const int Frames = 600;
    private const float FrameRate = 60f;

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
            engine.Tick(1f / FrameRate);
            loop.PublishIfChanged();
        }
        // Built and encoded for long enough that the runtime compiles that path fully: the clock's frames alone,
        // once a second, would time code the runtime has not optimised yet.
        var scratch = new DisplayListWriter();
        Sampling.WarmUntilCompiled(TimeSpan.FromSeconds(1.5), () =>
        {
            scratch.Begin(0, engine.Screen.Width, engine.Screen.Height, Color.Black);
            source.Write(engine, scratch);
        });
        Round best = default;
        for (var round = 0; round < 5; round++)
        {
            var r = new Round();
            for (var i = 0; i < Frames; i++)
            {
                engine.Tick(1f / FrameRate);
                var published = loop.FramesPublished;
                var writes = source.Writes;
                var started = Stopwatch.GetTimestamp();
                loop.PublishIfChanged();
                var spent = Stopwatch.GetTimestamp() - started;
                if (loop.FramesPublished != published)
                {
                    r.Changed++;
                    r.ChangedTicks += spent;
                }
                else
                {
                    r.Still++;
                    r.StillTicks += spent;
                    r.StillWrites += source.Writes - writes;
                }
            }
            if (round == 0 || r.StillCost < best.StillCost)
            {
                best = r;
            }
        }
        var seconds = Frames / FrameRate;
        Console.WriteLine($"// still frame: {best.Still} of {Frames} frames unchanged; frames the clock changed: {best.Changed / seconds:0.0} a second, "
            + $"each built, encoded and published in {(best.Changed == 0 ? 0 : best.ChangedTicks * 1e6 / Stopwatch.Frequency / best.Changed):0.0} µs; "
            + $"over all frames {(best.StillTicks + best.ChangedTicks) * 1e6 / Stopwatch.Frequency / Frames:0.00} µs a frame");
        yield return new GoalFigure("Still frame: builds + encodes per frame", best.Still == 0 ? 0 : (double)best.StillWrites / best.Still, 0, "");
        yield return new GoalFigure("Still frame: display loop's cost after the update", best.StillCost * 1e6, 1, "µs");
    }

    private struct Round
    {
        public int Still;
        public int Changed;
        public long StillTicks;
        public long ChangedTicks;
        public int StillWrites;

        public readonly double StillCost => Still == 0 ? 0 : (double)StillTicks / Stopwatch.Frequency / Still;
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
