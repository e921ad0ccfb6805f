/*
 * Pins how the headless host turns logged errors into test failures. An error nobody declared
 * makes the step that finds it throw, or the disposal if no step follows. A declared error passes,
 * for the life of the host or of the returned scope, but one that never arrives fails when that
 * scope or host is disposed. The last test covers waiting on a condition with a frame limit.
 */
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void An_exception_the_engine_swallowed_fails_the_step_that_logged_it()
    {
        using var host = new HeadlessHost();
        new SceneObject("tile").AddComponent<ThrowsAtFirstFrame>();

        var failure = Assert.Throws<UnexpectedEngineErrorException>(() => host.Step());

        Assert.Contains("frame 1: [error] InvalidOperationException: no board", failure.Message, StringComparison.Ordinal);
        Assert.EndsWith("(on tile)", failure.Message, StringComparison.Ordinal);
        // The error was reported once already, so this step and the disposal after it must pass.
        host.Step();
    }

    [Fact]
    public void An_error_logged_between_steps_fails_when_the_host_is_disposed()
    {
        // No using here, as the disposal itself is what must throw.
        var host = new HeadlessHost();
        Log.Error("Store::Load lost the file");

        var failure = Assert.Throws<UnexpectedEngineErrorException>(host.Dispose);
        Assert.Contains("Store::Load lost the file", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Declared_errors_pass_and_warnings_never_fail()
    {
        using var host = new HeadlessHost();
        host.ExpectError("no board");
        new SceneObject("tile").AddComponent<ThrowsAtFirstFrame>();
        Log.Warning("a warning");
        using (host.ExpectError("lost the file"))
        {
            Log.Error("Store::Load lost the file");
        }

        host.Step(3);

        // This text also contains "lost the file", but that scope has ended, so the error counts
        // as undeclared.
        Log.Error("Store::Load lost the file again");
        Assert.Throws<UnexpectedEngineErrorException>(() => host.Step());
    }

    [Fact]
    public void An_expected_error_that_never_came_fails()
    {
        using var host = new HeadlessHost();
        var scope = host.ExpectError("lost the file");
        host.Step();

        var failure = Assert.Throws<InvalidOperationException>(scope.Dispose);
        Assert.Equal("Expected an error containing \"lost the file\"; none was logged.", failure.Message);

        var unscoped = new HeadlessHost();
        unscoped.ExpectError("never logged");
        Assert.Throws<InvalidOperationException>(unscoped.Dispose);
    }

    [Fact]
    public void A_wait_that_times_out_names_its_condition_and_the_frames()
    {
        using var host = new HeadlessHost();
        host.Step(2);

        var failure = Assert.Throws<TimeoutException>(() => host.WaitUntil("the board to deal", () => false, 5));

        // Two frames ran before, so five more are frames 3 to 7.
        Assert.Equal("Waited 5 frames (frames 3 to 7) for the board to deal; it never held.", failure.Message);
        // A limit of 0 still passes when the condition already holds.
        host.WaitUntil("frame 7 reached", () => host.Engine.Time.FrameCount >= 7, 0);
    }

    private sealed class ThrowsAtFirstFrame : Component
    {
        public override void OnFirstFrame() => throw new InvalidOperationException("no board");
    }
}
