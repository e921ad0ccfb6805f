/*
 * Checks how a background plane turns a player setting from 0 to 100 into hue, saturation and
 * brightness on its sprite's material. A setting is applied at once or by a fade, depending on the
 * last argument of SetBgrSpriteMaterial. The tests read the result from the renderer's own
 * material through the Floats helper, and make sure the materials passed in are not written to.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Game.AudioFx;

namespace Mahjong.Game.Tests.AudioFx;

public sealed class BackgroundPlaneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Material _plain = new(Shader.SpritesDefault, "BackgroundPlain");
    private readonly Material _tinted = new(Shader.SpritesDefault, "BackgroundHSV");

    public void Dispose() => _host.Dispose();

    [Theory]
    // setting, material the board gives, the floats written (hue, saturation, brightness; "": none)
    [InlineData(50f, false, "")]
    [InlineData(49.9f, true, "0 1 0.998")]
    [InlineData(50.1f, true, "0 1.004 1")]
    [InlineData(0f, true, "0 1 0.2")]
    [InlineData(100f, true, "45 1 1")]
    public void The_plain_material_takes_no_floats_and_a_setting_just_off_the_middle_is_almost_neutral(float setting, bool tinted, string floats)
    {
        var plane = Plane();

        // The settings below the middle fit a brightness of 0.2 + 0.8 * setting / 50: 0 gives 0.2,
        // and 49.9 gives 0.9984, which rounds to 0.998.
        plane.SetBgrSpriteMaterial(tinted ? _tinted : _plain, setting, true, false);

        Assert.Equal(floats, Floats(plane));
        Assert.Equal(setting, plane.targetTweenValue);
        // The materials handed in may be shared with other planes, so the floats belong on the
        // renderer's copy.
        Assert.Empty(_plain.Floats);
        Assert.Empty(_tinted.Floats);
    }

    [Fact]
    public void A_fade_keeps_its_end_value_as_the_target_while_its_steps_tint_the_picture()
    {
        var plane = Plane();
        plane.SetBgrSpriteMaterial(_tinted, 0f, true, true);
        // One frame into the fade the picture is still neutral, although the target is already 0.
        _host.Step();
        Assert.Equal("0 1 1", Floats(plane));
        var own = plane.mySpriteRenderer!.SharedMaterial;

        _host.RunFor(2f);
        Assert.Equal(0f, plane.targetTweenValue);
        Assert.NotEqual("0 1 1", Floats(plane));
        // Each step writes the renderer's own copy; none makes a new one.
        Assert.Same(own, plane.mySpriteRenderer.SharedMaterial);

        // The fade runs on real time, also while the game stands still.
        _host.Engine.Time.TimeScale = 0f;
        // With the 2 seconds before, this makes 5.1 seconds, by which the fade has reached the
        // darkest brightness.
        _host.RunFor(3.1f);
        Assert.Equal("0 1 0.2", Floats(plane));
    }

    [Fact]
    public void A_plane_without_a_sprite_renderer_reports_it_and_does_nothing()
    {
        var plane = new SceneObject("Bare").AddComponent<BackgroundPlane>();

        // Asks for 10 with a fade, so a target still at 0 and no running tween show that the call
        // gave up before changing anything.
        plane.SetBgrSpriteMaterial(_tinted, 10f, true, true);

        Assert.Contains(_host.Log.Warnings, w => w.Message == "BackgroundPlane Bare does not have a spriteRenderer");
        Assert.Equal(0f, plane.targetTweenValue);
        Assert.False(Tween.IsTweening(plane.SceneObject));
    }

    private static BackgroundPlane Plane()
    {
        var picture = new SceneObject("Background");
        picture.AddComponent<SpriteRenderer>();
        var plane = picture.AddComponent<BackgroundPlane>();
        plane.bgrNonSaturationMaterial = new Material(Shader.SpritesDefault, "BackgroundPlain");
        return plane;
    }

    private static string Floats(BackgroundPlane plane)
    {
        // The hue decides whether the floats count as written; once it is there, the other two are
        // read directly and would throw if missing.
        var floats = plane.mySpriteRenderer!.SharedMaterial!.Floats;
        return floats.TryGetValue(MaterialLook.HueProperty, out var hue)
            ? string.Join(" ", new[] { hue, floats[MaterialLook.SaturationProperty], floats[MaterialLook.BrightnessProperty] }
                .Select(v => MathF.Round(v, 3).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            : "";
    }
}
