/*
 * Runs the title scene on a headless engine and checks what the version footer prints and what
 * tapping it does. xUnit creates a new instance for each case, so each one gets its own host,
 * which Dispose ends. Tests that need the title go through ShowTitle and reach the label by way of
 * the title board; the label's text is also checked on a bare object built by hand. The inputs are
 * static or stored state (the help counter, the test-mode flag, the preferences), so they are
 * written before the label is tapped or refreshed.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The title's version footer: its consent parts and the hidden gesture that opens the consent debug panel.</summary>
public sealed class VersionLabelTests : IDisposable
{
    private readonly HeadlessHost _host;

    public VersionLabelTests()
    {
        _host = new HeadlessHost();
        GameContent.Register(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Four_help_openings_from_the_menu_then_a_tap_on_the_footer_open_the_consent_debug_panel()
    {
        var title = ShowTitle();
        for (var i = 0; i < 4; i++)
        {
            _host.Click(Centre(SceneObject.Find("HelpButton")!));
            _host.Click(Centre(SceneObject.Find("HomeButton")!));
            // The next round clicks HelpButton again and the tap after the loop needs the label,
            // so the title board must be active before going on.
            _host.WaitUntil("the title board back", () => title.titleBoardController!.SceneObject.ActiveInHierarchy);
        }
        // The tap below asks for a panel only at exactly four; three or five openings give none.
        Assert.Equal(4, CMPDebugPanel.helpButtonClickCount);
        var label = title.titleBoardController!.versionText!;

        _host.Click(Centre(label.SceneObject));

        // Assert.Single fails on a second panel as well as on none, and returns the one it found
        // for the next check.
        var panel = Assert.Single(SceneObject.FindObjectsOfType<CMPDebugPanel>());
        Assert.Same(panel, CMPDebugPanel.instance);
        // The tap also shows the consent parts on the footer.
        Assert.Contains("[GD=", label.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_board_help_icon_opens_help_without_counting_it()
    {
        var title = ShowTitle();

        // The handler gets a bare button, with nothing but its object's name, HelpIcon, to tell it
        // which action is meant.
        title.titleBoardController!.HandleButtonClick(new SceneObject("HelpIcon").AddComponent<GenericButton>());

        Assert.True(title.helpBoardController!.SceneObject.ActiveInHierarchy);
        // The counter is static, so this holds only if the test starts with it at zero.
        Assert.Equal(0, CMPDebugPanel.helpButtonClickCount);
    }

    /// <summary>
    /// With 4 openings, taps one and two ask for a panel; the third does not but is still counted,
    /// giving 3 and 4. With no openings, taps are not counted at all. After 5 openings, ten taps
    /// leave 10 and 5, and the eleventh sets both counts back to 0.
    /// </summary>
    [Theory]
    // help openings, taps; then whether each tap asked for a panel, and the two counts after the last tap
    [InlineData(4, 3, new[] { true, true, false }, 3, 4)]
    [InlineData(3, 2, new[] { false, false }, 2, 3)]
    [InlineData(0, 3, new[] { false, false, false }, 0, 0)]
    [InlineData(5, 11, new[] { false, false, false, false, false, false, false, false, false, false, false }, 0, 0)]
    [InlineData(5, 10, new[] { false, false, false, false, false, false, false, false, false, false }, 10, 5)]
    public void Taps_open_the_panel_only_as_the_first_two_after_exactly_four_help_openings(int helpOpenings, int taps, bool[] opens, int clickCount, int helpCount)
    {
        var title = ShowTitle();
        var label = title.titleBoardController!.versionText!;
        // Set directly instead of through clicks, and after the title has loaded, so nothing that
        // runs during loading can change it.
        CMPDebugPanel.helpButtonClickCount = helpOpenings;

        var asked = new List<bool>();
        for (var i = 0; i < taps; i++)
        {
            label.OnClicked();
            _host.Step();
            // Read before the panel is removed; the removal and the step after it keep this panel
            // from being taken for the next tap's answer.
            asked.Add(CMPDebugPanel.instance is not null);
            CMPDebugPanel.StaticInitiateSelfDestruct();
            _host.Step();
        }

        Assert.Equal(opens, asked);
        Assert.Equal(clickCount, label.clickCount);
        Assert.Equal(helpCount, CMPDebugPanel.helpButtonClickCount);
    }

    /// <summary>
    /// The choices pa and npa are shortened to p and n, while cmp is printed unchanged. A missing
    /// value leaves its brackets empty, but a stored flag of 0 is printed as 0.
    /// </summary>
    [Theory]
    // the stored choice and not-required flag (null: absent), the consent status; the consent parts
    [InlineData(null, null, ConsentStatus.Unknown, " [GD=][CMPNREQ=] UK")]
    [InlineData("pa", 1, ConsentStatus.NotRequired, " [GD=p][CMPNREQ=1] NRQ")]
    [InlineData("npa", 0, ConsentStatus.Required, " [GD=n][CMPNREQ=0] RQ")]
    [InlineData("cmp", null, ConsentStatus.Obtained, " [GD=cmp][CMPNREQ=] OT")]
    [InlineData("", null, ConsentStatus.Obtained, " [GD=][CMPNREQ=] OT")]
    public void The_label_shows_the_stored_consent_codes_and_the_consent_status(string? choice, int? notRequired, ConsentStatus status, string parts)
    {
        ShowTitle();
        // A null case writes nothing, so the label meets a key that is absent.
        if (choice is not null)
        {
            Preferences.SetString(GDPRDialogController.KEY_GDPR_NPA, choice);
        }
        if (notRequired is { } flag)
        {
            Preferences.SetInt(GDPRDialogController.CMP_NOT_REQUIRED_KEY, flag);
        }
        Preferences.SetInt(ConsentService.StatusKey, (int)status);
        var labelObject = new SceneObject("Label");
        var text = labelObject.AddComponent<Text>();
        // The label is given no reference to the text: it writes to the Text on its own object,
        // which is therefore added first.
        var label = labelObject.AddComponent(new VersionNumberText { prefix = "v", showGDPR = true, showCMPConsentStatus = true });

        label.UpdateText();

        Assert.Equal("v" + AppInfo.Version + parts, text.Value);
    }

    [Fact]
    public void A_status_outside_the_four_has_no_short_text()
    {
        // The cast to the enum accepts 7 although no status has that value, and the lookup must
        // answer with an empty text instead of throwing.
        Assert.Equal(["UK", "NRQ", "RQ", "OT", ""], new[] { 0, 1, 2, 3, 7 }.Select(s => AdMobCMPManager.GetConsentStatusText((ConsentStatus)s)));
    }

    [Theory]
    // ads in test mode, progress in the game's own files; the footer
    [InlineData(false, false, "Version {0}")]
    [InlineData(true, false, "Alpha Development Version {0}")]
    [InlineData(false, true, "Version {0}.")]
    public void The_footer_names_test_ads_and_marks_the_games_own_save_files_also_after_a_tap(bool testMode, bool switched, string footer)
    {
        var board = ShowTitle().titleBoardController!;
        AdMobController.TEST_MODE = testMode;
        LevelManager.SetHasSwitchedToSaveManager(switched);

        // The flags were changed after the title had loaded, so the footer has to be built again
        // to show them.
        board.RefreshVersionNumberDisplay();
        var expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, footer, AppInfo.Version);

        Assert.Equal(expected, board.footerTextField!.Value);
        board.versionText!.OnClicked();
        // A tap adds the consent parts behind the footer text and keeps what was there. Only the
        // start is compared, as the rest depends on the consent state.
        Assert.StartsWith(expected + " [GD=", board.footerTextField.Value);
    }

    private TitleScreenController ShowTitle()
    {
        _host.LoadScene(TitleScene.Name);
        _host.Step(2);
        return SceneObject.FindObjectOfType<TitleScreenController>()!;
    }

    private static Vector2 Centre(SceneObject obj)
    {
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (100, 40) and
        // (300, 80) give (200, 60). The result goes to Click without a camera conversion.
        var corners = new Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }
}
