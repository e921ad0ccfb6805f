using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.AudioFx;
using Mahjong.Game.AudioFx.Effects;

namespace Mahjong.Game.Tests.Board;

public class EffectScriptsTests
{
    [Fact]
    public void A_pulsation_with_a_count_punches_once_per_start_until_the_count_is_used()
    {
        using var host = new HeadlessHost();
        var pulse = new SceneObject("WinMessage").AddComponent<PulsationScript>();
        pulse.numberOfTimes = 2;
        pulse.speed = 0.2f;
        pulse.targetScale = new Vector3(0.3f, 0.3f, 0f);
        host.Step();
        Assert.False(pulse.shouldLoop);

        var punches = 0;
        for (var start = 0; start < 3; start++)
        {
            pulse.StartPulsating();
            host.RunFor(pulse.delayTime + 0.05f);
            punches += Tween.IsTweening(pulse.SceneObject) ? 1 : 0;
            host.RunFor(0.5f);
        }

        Assert.Equal(2, punches);
    }

    [Fact]
    public void A_sprite_fade_reaches_its_target_colour()
    {
        using var host = new HeadlessHost();
        var sprite = new SceneObject("Cover").AddComponent<SpriteRenderer>();
        var fade = sprite.SceneObject.AddComponent<SpriteFadeTo>();
        fade.targetSpriteRenderer = sprite;
        fade.tweenDuration = 0.5f;
        fade.targetColor = new Color(1f, 1f, 1f, 0f);

        fade.FadeIn();
        host.RunFor(0.6f);

        Assert.Equal(fade.targetColor, sprite.Color);
    }
}
