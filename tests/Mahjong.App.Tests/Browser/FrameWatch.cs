using System.Buffers.Binary;
using Mahjong.App.Tests.Display;
using Mahjong.Engine;
using Microsoft.Playwright;

namespace Mahjong.App.Tests.Browser;

/// <summary>
/// Follows every frame the game sends its page, on the engine's thread as the frame goes out: a sample of what
/// that frame shows, and on request the game held on the first frame that meets a condition until the page has
/// drawn it and the test has shot it. The frame after a hold counts a quarter of a second at most (the loop's
/// limit), so a hold shortens what runs on by up to that much.
/// </summary>
internal sealed class FrameWatch<T> : IDisposable
{
    private static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(20);

    private readonly TestDisplay _display;
    private readonly Func<EngineRuntime, T> _sample;
    private readonly List<FrameSample<T>> _samples = [];
    private volatile Hold? _hold;

    /// <summary>Starts following; give it the display before its page opens to see the first frame.</summary>
    public FrameWatch(TestDisplay display, Func<EngineRuntime, T> sample)
    {
        _display = display;
        _sample = sample;
        display.App.Loop.FramePublished += OnFrame;
    }

    /// <summary>What each frame sent so far showed, oldest first.</summary>
    public IReadOnlyList<FrameSample<T>> Samples
    {
        get
        {
            lock (_samples)
            {
                return [.. _samples];
            }
        }
    }

    /// <summary>
    /// Holds the game on the first frame sent from now on for which <paramref name="condition"/> holds, shoots the
    /// page to <paramref name="path"/> once it has drawn that frame, and lets the game go on.
    /// </summary>
    public async Task ShootWhenAsync(IPage page, Func<EngineRuntime, bool> condition, string path, double seconds = 20)
    {
        var hold = new Hold(condition);
        _hold = hold;
        try
        {
            await hold.Reached.Task.WaitAsync(TimeSpan.FromSeconds(seconds));
        }
        catch (TimeoutException)
        {
            _hold = null;
            throw new TimeoutException($"Waited {seconds:0.#} s for a frame to hold for {Path.GetFileName(path)}; none came.");
        }
        try
        {
            await PageFrames.NewestDrawnAsync(page, _display);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = path });
        }
        finally
        {
            hold.Release.Set();
        }
    }

    public void Dispose()
    {
        _display.App.Loop.FramePublished -= OnFrame;
        _hold?.Release.Set();
    }

    private void OnFrame(byte[] frame)
    {
        var engine = _display.App.Engine;
        var sample = new FrameSample<T>(BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(4)), engine.Time.TimeSinceSceneLoad, _sample(engine));
        lock (_samples)
        {
            _samples.Add(sample);
        }
        if (_hold is { } hold && hold.Condition(engine))
        {
            _hold = null;
            hold.Reached.TrySetResult();
            hold.Release.Wait(HoldLimit);
        }
    }

    private sealed class Hold(Func<EngineRuntime, bool> condition)
    {
        public Func<EngineRuntime, bool> Condition { get; } = condition;

        public TaskCompletionSource Reached { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public ManualResetEventSlim Release { get; } = new();
    }
}

/// <summary>One frame the page was sent: its number, the game's time since its scene loaded, and what it showed.</summary>
internal readonly record struct FrameSample<T>(uint Frame, float Time, T Shown);
