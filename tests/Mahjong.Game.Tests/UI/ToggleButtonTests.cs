/*
 * Checks that a toggle button keeps its state, its on and off pictures, its stored value and its
 * report to the handler in step. The constructor sets up a square screen, a camera and a recording
 * handler; Toggle builds a button at the origin, and Tap presses the middle of the screen, where
 * that button lies. A toggle must go through a Step before it is looked at, as the tests set up
 * its sources first and read its starting state afterwards. Preferences and the sound and music
 * managers serve both as sources and as the places checked for stored values.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class ToggleButtonTests : IDisposable
{
    /// <summary>Records the state each click reports.</summary>
    private sealed class ClickRecorder : IButtonHandler
    {
        public readonly List<bool> seen = [];

        /// <summary>
        /// The state is read during the callback, so a recorded value is the one the toggle held
        /// when it reported. The cast means that this handler can serve toggle buttons only.
        /// </summary>
        public override void HandleButtonClick(GenericButton button) => seen.Add(((ToggleButton)button).isOn);
    }

    private readonly HeadlessHost _host = new();
    private readonly ClickRecorder _handler;

    public ToggleButtonTests()
    {
        _host.Engine.Screen.SetSize(1000, 1000);
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        _handler = new SceneObject("Options").AddComponent<ClickRecorder>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private T Toggle<T>() where T : ToggleButton, new()
    {
        // The On and Off children are in place before the toggle is added. The tests never assign
        // onState or offState themselves, yet Look relies on both being set.
        var button = new SceneObject(typeof(T).Name);
        button.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
        new SceneObject("On").SetParent(button);
        new SceneObject("Off").SetParent(button);
        var toggle = button.AddComponent<T>();
        toggle.mButtonHandler = _handler;
        return toggle;
    }

    private void Tap(float heldSeconds)
    {
        // The camera looks straight at the origin, so the centre of the 1000 by 1000 screen falls
        // inside the 2 by 1 collider.
        var centre = new Vector2(500f, 500f);
        _host.Engine.Input.FeedMouseDown(0, centre);
        // A frame has to run between press and release, so that the button sees the press before
        // the hold is timed; the last Step lets it see the release.
        _host.Step();
        _host.RunFor(heldSeconds);
        _host.Engine.Input.FeedMouseUp(0, centre);
        _host.Step();
    }

    private static (bool IsOn, bool OnShown, bool OffShown) Look(ToggleButton toggle) =>
        (toggle.isOn, toggle.onState!.ActiveSelf, toggle.offState!.ActiveSelf);

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(3.5f, false)]
    public void A_release_flips_state_look_and_stored_value_together_only_when_valid(float heldSeconds, bool valid)
    {
        // With nothing stored this toggle starts off. A hold of 0.1 s turns it on and reports true
        // once; a hold of 3.5 s is too long and leaves state, pictures, stored value and handler
        // untouched.
        var toggle = Toggle<MoreStatToggleButton>();
        _host.Step();
        Assert.Equal((false, false, true), Look(toggle));

        Tap(heldSeconds);

        Assert.Equal(valid ? (true, true, false) : (false, false, true), Look(toggle));
        Assert.Equal(valid ? 1 : 0, LevelManager.GetInt(MoreStatToggleButton.prefKey, 0));
        Assert.Equal(valid ? [true] : [], _handler.seen);
    }

    [Fact]
    public void A_key_press_always_applies_the_flipped_state_even_after_an_invalid_touch()
    {
        var keypad = new SceneObject("EasyTouchControlsCanvas");
        var toggle = Toggle<KeypadToggleButton>();
        _host.Step();
        // The toggle starts on, and this overlong press neither flips nor reports it. The key
        // press then flips on to off, which is why the handler hears a single false.
        Tap(3.5f);

        toggle.HandleKeyDownFromNonTouch();

        Assert.Equal((false, false, true), Look(toggle));
        Assert.False(keypad.ActiveSelf);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Preferences.GetInt(KeypadToggleButton.KeypadVisibleKey, -1));
        Assert.Equal([false], _handler.seen);
    }

    [Fact]
    public void Starting_a_toggle_from_its_source_shows_the_state_and_stores_nothing()
    {
        var sounds = new SceneObject("SoundFxManager").AddComponent<SoundFxManager>();
        // The sources are set before the first Step, so that the toggles start from them: sound
        // and music off, more stat on from its stored 1, and the keypad on because nothing is
        // stored for it.
        sounds.mIsOn = false;
        MusicManager.mIsOn = false;
        Preferences.SetInt(SaveManager.KEY_MORE_STAT_ON, 1);
        var keypad = new SceneObject("EasyTouchControlsCanvas");
        keypad.SetActive(false);
        var sound = Toggle<SoundToggleButton>();
        var music = Toggle<MusicToggleButton>();
        var moreStat = Toggle<MoreStatToggleButton>();
        var keypadToggle = Toggle<KeypadToggleButton>();
        keypadToggle.keypadButtons = keypad;
        var listener = new SceneObject("Page").AddComponent<MoreStatListener>();

        _host.Step(2);

        Assert.Equal((false, false, true), Look(sound));
        Assert.Equal((false, false, true), Look(music));
        Assert.Equal((true, true, false), Look(moreStat));
        Assert.Equal((true, true, false), Look(keypadToggle));
        // The keypad was switched off above, so its toggle applied the starting state to it and
        // did not merely show it.
        Assert.True(keypad.ActiveSelf);
        Assert.False(Preferences.HasKey(SoundFxManager.KEY_SOUND_IS_ON));
        Assert.False(Preferences.HasKey(MusicManager.KEY_MUSIC_IS_ON));
        Assert.False(Preferences.HasKey(KeypadToggleButton.KeypadVisibleKey));
        Assert.Equal(0, listener.heard);
    }

    [Fact]
    public void The_sound_toggle_switches_and_stores_the_effects_at_a_valid_release()
    {
        var sounds = new SceneObject("SoundFxManager").AddComponent<SoundFxManager>();
        var toggle = Toggle<SoundToggleButton>();
        _host.Step();
        // A new SoundFxManager has its effects on, so a valid tap must turn them off. The setting
        // is stored as the text "false", not as a number.
        Assert.True(toggle.isOn);

        Tap(0.1f);

        Assert.False(sounds.mIsOn);
        Assert.Equal("false", Preferences.GetString(SoundFxManager.KEY_SOUND_IS_ON));
    }

    private sealed class MoreStatListener : Component
    {
        /// <summary>
        /// Rises only when something outside this test class calls ToggleMoreStat, so zero after
        /// start shows that the starting state was not announced.
        /// </summary>
        public int heard;

        public void ToggleMoreStat(bool isOn) => heard++;
    }
}
