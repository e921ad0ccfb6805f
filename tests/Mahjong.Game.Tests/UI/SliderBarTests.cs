/*
 * Checks the game's own slider bar, from mouse input to value, bar width, colour and broadcast
 * messages, and the volume setting of an engine slider. The constructor sets up an orthographic
 * camera, a slider with a box collider, its coloured bar and a listener on a separate object. Drag
 * tests feed mouse events in pixels and step the host after each, since the slider reads them
 * frame by frame. Others call the slider directly and inspect the result.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.AudioFx;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class SliderBarTests : IDisposable
{
    /// <summary>Records the slider's broadcasts.</summary>
    private sealed class SliderListener : Component
    {
        public readonly List<(string Message, float Value)> heard = [];

        /// <summary>
        /// The tests leave this message name at the slider's default, whereas the two thumb
        /// messages are named in the constructor. Each has to match its method's name here.
        /// </summary>
        public void OnSliderValueChanged(float value) => heard.Add(("changed", value));

        public void OnThumbDown(float value) => heard.Add(("down", value));

        public void OnThumbUp(float value) => heard.Add(("up", value));
    }

    private readonly HeadlessHost _host = new();
    private readonly SliderBar _slider;
    private readonly SliderListener _listener;
    private readonly SceneObject _bar;

    // A 1000 x 1000 screen over world x -5 .. 5: pixel x = 100 × (world x + 5).
    public SliderBarTests()
    {
        _host.Engine.Screen.SetSize(1000, 1000);
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var slider = new SceneObject("EffectsSlider");
        slider.Transform.Position = new Vector3(-2f, 0f, 0f);
        // With the slider at x -2 and the box centred 2 further on, the 4-wide box spans world x
        // -2 to 2. A pointer at x therefore means (x + 2) / 4 of the range.
        slider.AddComponent<BoxCollider>().Center = new Vector3(2f, 0f, 0f);
        slider.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 1f, 1f);
        _bar = new SceneObject("Bar");
        _bar.SetParent(slider, worldPositionStays: false);
        // The width of 2 stands for a full bar, and later scales are fractions of it.
        _bar.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        _bar.AddComponent<SpriteRenderer>();
        _slider = slider.AddComponent<SliderBar>();
        _slider.thumbMouseDownMessageToSend = "OnThumbDown";
        _slider.thumbMouseUpMessageToSend = "OnThumbUp";
        _listener = new SceneObject("Listener").AddComponent<SliderListener>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Places the point at world y 0, the middle of the slider's height.
    /// </summary>
    private static Vector2 Pixel(float worldX) => new(100f * (worldX + 5f), 500f);

    [Fact]
    public void A_slider_never_set_shows_zero_after_its_first_frame()
    {
        _host.Step();
        Assert.Equal(0f, _slider.value);
        Assert.Equal(0f, _bar.Transform.LocalScale.X);
        Assert.Equal(_slider.endColor, _bar.GetComponent<SpriteRenderer>()!.Material.Color);
    }

    [Fact]
    public void A_drag_sets_the_value_clamped_to_the_range_and_broadcasts_every_frame()
    {
        _host.Step();
        _host.Engine.Input.FeedMouseDown(0, Pixel(-1f));
        _host.Step();
        Assert.True(_slider.isDragged);
        // The down message goes out first and still carries the old value 0. The same frame then
        // sets (-1 + 2) / 4 = 25%.
        Assert.Equal([("down", 0f), ("changed", 25f)], _listener.heard);

        float[] worldX = [1f, 3f, 3.5f, -4f];
        foreach (var x in worldX)
        {
            _host.Engine.Input.FeedMouseMove(Pixel(x));
            _host.Step();
        }
        // x 1 gives 75, 3 and 3.5 run past the right end and give 100 twice, and -4 gives 0. The
        // repeated 100 shows that an unchanged value is broadcast too.
        Assert.Equal(new[] { 75f, 100f, 100f, 0f }, _listener.heard.Skip(2).Select(h => MathF.Round(h.Value, 3)));
        Assert.All(_listener.heard.Skip(2), h => Assert.Equal("changed", h.Message));

        _host.Engine.Input.FeedMouseUp(0, Pixel(-4f));
        _host.Step();
        Assert.False(_slider.isDragged);
        Assert.Equal(("up", 0f), _listener.heard[^1]);
        // Two messages from the press, four from the moves and one from the release, which adds no
        // "changed" of its own.
        Assert.Equal(7, _listener.heard.Count);
    }

    [Fact]
    public void A_press_beside_the_slider_starts_no_drag()
    {
        _host.Step();
        _slider.SetValue(40);
        // Pixel (500, 900) is world (0, 4): level with the slider's middle in x but far above its
        // box. Moving onto the slider with the button still held must not start a drag either.
        _host.Engine.Input.FeedMouseDown(0, new Vector2(500f, 900f));
        _host.Step();
        _host.Engine.Input.FeedMouseMove(Pixel(1.5f));
        _host.Step();

        Assert.False(_slider.isDragged);
        Assert.Equal(40f, _slider.value);
        Assert.Empty(_listener.heard);
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(50, 0.5f)]
    [InlineData(0, 0f)]
    public void The_bar_runs_red_to_yellow_to_green_and_scales_with_the_value(int value, float scale)
    {
        _host.Step();
        _slider.SetValue(value);
        // The colour names run downwards: startColor belongs to a full bar and endColor to an
        // empty one.
        var expected = value switch { 100 => _slider.startColor, 50 => _slider.midColor, _ => _slider.endColor };
        Assert.Equal(expected, _bar.GetComponent<SpriteRenderer>()!.Material.Color);
        Assert.Equal(2f * scale, _bar.Transform.LocalScale.X, 4);
        Assert.Empty(_listener.heard);
    }

    [Fact]
    public void A_zero_range_changes_nothing_but_a_negative_value()
    {
        _host.Step();
        _slider.SetValue(80);
        _slider.SetMaxValue(0);
        // With a maximum of 0 there is no fraction to scale by. UpdateBar lifts -3 to 0 but leaves
        // the bar at the 2 × 0.8 = 1.6 it had from value 80.
        _slider.value = -3f;
        _slider.UpdateBar();
        Assert.Equal(0f, _slider.value);
        Assert.Equal(1.6f, _bar.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// 1/8 is 12.5% and goes down to 12, while 3/8 is 37.5% and goes up to 38, each to the even
    /// neighbour.
    /// </summary>
    [Theory]
    [InlineData(25f, 100f, 25)]
    [InlineData(1f, 8f, 12)]
    [InlineData(3f, 8f, 38)]
    public void The_percentage_rounds_halves_to_even(float value, float max, int percent)
    {
        _slider.maxValue = max;
        _slider.value = value;
        Assert.Equal(percent, _slider.GetPercentValue());
    }

    [Theory]
    [InlineData("EffectsSlider", true, 1)]
    [InlineData("MusicSlider", true, 0)]
    [InlineData("EffectsSlider", false, 0)]
    public void A_drag_ends_with_a_click_unless_the_slider_is_musical_or_silent(string name, bool playSound, int clicks)
    {
        var sounds = new SceneObject("SoundFxManager").AddComponent<SoundFxManager>();
        sounds.buttonClickSound = new AudioClip("click", 0.1f);
        // The object's name decides whether the slider counts as musical, so it is set before the
        // first frame, as is playSound.
        _slider.SceneObject.Name = name;
        _slider.playSound = playSound;
        _host.Step();

        _host.Engine.Input.FeedMouseDown(0, Pixel(0f));
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, Pixel(0f));
        _host.Step();

        Assert.Equal(clicks, sounds.audioSources.Count(s => s.audioSource?.Clip?.Name == "click"));
    }

    [Theory]
    [InlineData("music", 0.3f)]
    [InlineData("sound", 0.6f)]
    public void A_volume_slider_starts_at_its_volume_without_reporting_a_change(string holder, float volume)
    {
        var sounds = new SceneObject("sound").AddComponent<SoundFxManager>();
        sounds.globalVolume = 0.6f;
        var music = new SceneObject("music").AddComponent<MusicManager>();
        _host.Step();
        music.globalVolume = 0.3f;
        var slider = new SceneObject("VolumeSlider").AddComponent<Mahjong.Engine.UI.Slider>();
        var changes = 0;
        // The listener is attached before the volume component exists, so a change event raised
        // while it sets the start value would be counted.
        slider.OnValueChanged.AddListener(_ => changes++);
        // The holder is looked up by object name. The two volumes differ, so reading the wrong
        // holder would fail the test.
        slider.SceneObject.AddComponent<NorvikUIVolumeSlider>().audioSourceHolderName = holder;

        _host.Step();

        Assert.Equal(volume, slider.Value);
        Assert.Equal(0, changes);
    }
}
