/*
 * Checks three debug helpers: a log with an on/off switch, a keyboard instrument and a one-frame
 * camera capture. Each test sets fields or input, steps the headless host where frames matter, and
 * reads the result.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.DebugTools;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.DebugTools;

public sealed class DebugLeftoversTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_switchable_log_writes_nothing_when_off()
    {
        Debug2.isDebugBuild = false;
        Debug2.Log("a");
        Debug2.LogError("b");
        Debug2.LogWarning("c", null);
        Debug2.DrawLine(default, default);
        // The log is checked only after all four calls, so a single entry from any of them fails
        // the test.
        Assert.Empty(_host.Log.Entries);

        Debug2.isDebugBuild = true;
        Debug2.Log("a");
        Assert.Equal("MYLOG:a", Assert.Single(_host.Log.Entries).Message);
    }

    [Theory]
    // keys pressed in one frame, pitch played (semitone of the last key in the scale's order, transposed by -4)
    [InlineData(new[] { KeyCode.A }, 0)]
    [InlineData(new[] { KeyCode.L, KeyCode.A }, 14)]
    [InlineData(new[] { KeyCode.K }, 12)]
    public void A_key_plays_its_note_and_the_later_one_in_the_scale_wins(KeyCode[] keys, int semitone)
    {
        var obj = new SceneObject("Music");
        var source = obj.AddComponent<AudioSource>();
        obj.AddComponent<MusicTest>();
        _host.Step();

        foreach (var key in keys)
        {
            _host.Engine.Input.FeedKeyDown(key);
        }
        _host.Step();

        // L is fed before A and still wins, so the scale's order decides, not the order of
        // pressing. Semitone 14 gives 2^(10/12), about 1.78; semitone 0 gives 2^(-4/12), about
        // 0.79.
        Assert.Equal(MathF.Pow(2f, (semitone - 4) / 12f), source.Pitch, 5);
    }

    [Fact]
    public void A_second_capture_request_overwrites_the_subfolder_and_captures_nothing()
    {
        var capture = new SceneObject("Capture").AddComponent<MahjongCameraCapture>();
        capture.BeginCaptureOneFrame("3");
        // Reset by hand, so that the step and flag checked below cannot be left over from the
        // first request.
        capture.captureStep = 0;
        capture.shouldCaptureOneFrame = false;

        capture.BeginCaptureOneFrame("7");
        _host.Step();

        Assert.Equal(("7", 1, true), (capture.subfolder, capture.captureStep, capture.shouldCaptureOneFrame));
    }
}
