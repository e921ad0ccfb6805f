/*
 * Checks that a spinner turns in steps of 30 degrees as time passes and stands still while its
 * object is inactive, using frames of 0.05 s.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class SpinnerTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.05f };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_spinner_turns_a_spoke_a_step_clockwise_only_while_shown()
    {
        var spinner = new SceneObject("Spinner").AddComponent<Spinner>();
        _host.Step();
        _host.Step(2);
        Assert.Equal(330f, Normalised(spinner.Transform.LocalEulerAngles.Z), 2);

        spinner.SceneObject.SetActive(false);
        _host.Step(10);
        Assert.Equal(330f, Normalised(spinner.Transform.LocalEulerAngles.Z), 2);

        spinner.SceneObject.SetActive(true);
        _host.Step(20);
        // Twenty frames make one second, or twelve steps of 30 degrees. That is a full turn, so
        // the angle is back at 330.
        Assert.Equal(330f - (12 * 30f), Normalised(spinner.Transform.LocalEulerAngles.Z) - 360f, 2);
    }

    /// <summary>
    /// The remainder keeps its sign in C#, so -30 needs the added 360 to become 330.
    /// </summary>
    private static float Normalised(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
