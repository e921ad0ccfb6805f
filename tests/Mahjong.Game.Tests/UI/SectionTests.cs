/*
 * Checks how a section slides in and out, and when it lays itself out again. A counting subclass
 * records finished shows and layouts, while the fixture's host advances the frames. The table test
 * plays a string of letters as calls on one section and then compares its visibility, activity,
 * show count and position.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class SectionTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private sealed class CountingSection : SectionController
    {
        public int Shown { get; private set; }

        public int Adjusted { get; private set; }

        public override void onDoneShowing() => Shown++;

        /// <summary>
        /// Counts the call and still runs the base layout, so the section behaves as it would
        /// without the counter.
        /// </summary>
        public override void AdjustPositions()
        {
            Adjusted++;
            base.AdjustPositions();
        }
    }

    public static TheoryData<string, string, bool, bool, int> Steps => new()
    {
        // steps (S show, H hide, D deactivate), then: visible, active, completed shows
        { "first hide of a section placed visible", "H", false, false, 0 },
        { "show", "S", true, true, 1 },
        { "second show only re-activates", "SS", true, true, 1 },
        { "hide after show", "SH", false, false, 1 },
        { "hide of a hidden section does nothing", "SHH", false, false, 1 },
        { "deactivate then show slides in again", "SDS", true, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Show_and_hide_run_their_slide_only_when_they_change_the_state(string what, string steps, bool visible, bool active, int shows)
    {
        var place = new Vector3(30f, 0f, 2f);
        var section = new SceneObject("Board") { Transform = { Position = place } }.AddComponent<CountingSection>();
        _ui.Host.Step();

        foreach (var step in steps)
        {
            switch (step)
            {
                case 'S': section.Show(); break;
                case 'H': section.Hide(); break;
                default: section.Deactivate(); break;
            }
            // Each slide gets 1.1 s to finish before the next letter, so no call meets a section
            // still moving.
            _ui.Host.RunFor(1.1f);
        }

        Assert.True(section.IsVisible() == visible, what);
        Assert.True(section.SceneObject.ActiveSelf == active, what);
        Assert.Equal(shows, section.Shown);
        // A shown section rests at x 0, y 0 and keeps its own depth of 2. A hidden one is back
        // where it was placed.
        Assert.Equal(visible ? new Vector3(0f, 0f, 2f) : place, section.Transform.Position);
    }

    [Fact]
    public void A_turned_screen_lays_the_section_out_once_on_the_next_frame()
    {
        var section = new SceneObject("Board").AddComponent<CountingSection>();
        _ui.Host.Step(3);
        // Three frames give one layout, so it is not repeated per frame. After the turn three more
        // frames add just one.
        Assert.Equal(1, section.Adjusted);

        _ui.Host.Engine.Screen.SetSize(_ui.Host.Engine.Screen.Height, _ui.Host.Engine.Screen.Width);
        _ui.Host.Step(3);

        Assert.Equal(2, section.Adjusted);
    }
}
