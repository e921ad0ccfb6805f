/*
 * Tests the debug screen's tools that open SettingStoreUpdateDialog: writing test data, reverting,
 * XML export and the update prompt. OpenPastTheGate passes the password gate, and Press then
 * clicks a tool's button by name under the "Interface" root. The tool opens a dialog reachable
 * through the static Instance, which is null once the dialog has gone, so tests wait on it or
 * follow it to see how a tool ends. The last test checks the order and uniqueness of the labels in
 * the information text.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The debug screen's save-data tools that run through the save-update dialog, and its information text.</summary>
public sealed class DebugUpdateDialogToolsTests : IDisposable
{
    private readonly HeadlessHost _host;

    public DebugUpdateDialogToolsTests()
    {
        _host = new HeadlessHost();
        GameContent.Register(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Writing_test_data_for_a_typed_count_fills_only_missing_values_of_those_levels_and_closes_its_dialog()
    {
        var screen = OpenPastTheGate();
        // 99 lies outside the 1 to 11 accepted for a generated win count, so finding it afterwards
        // proves that an existing value was not overwritten.
        Preferences.SetInt("level3wins", 99);

        Press("WriteTestDataCountButton");
        Assert.True(screen.testDataInputPanel!.ActiveSelf);
        TypeInto(screen.testDataInputField!, "12");
        _host.Click(Centre(Find(screen.testDataInputPanel, "OkButton")));

        Assert.False(screen.testDataInputPanel.ActiveSelf);
        Assert.NotNull(SettingStoreUpdateDialog.Instance);
        // The dialog closes itself after the last write, so its disappearance marks the end of the
        // job and the values can be read safely after it.
        _host.WaitUntil("the writer to finish and its dialog to go", () => SettingStoreUpdateDialog.Instance is null, 600);
        Assert.Equal(99, Preferences.GetInt("level3wins"));
        Assert.InRange(Preferences.GetInt("level12wins"), 1, 11);
        Assert.Equal(3, Preferences.GetInt("lvl12statV"));
        // Level 13 is the first one past the typed 12, so a writer that ran one level too far
        // would be caught here.
        Assert.False(Preferences.HasKey("level13wins"));
    }

    /// <summary>
    /// The rows cover text that is no number, zero, a negative number, a count just above the limit
    /// and one too large for a 32-bit integer, which has to be refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("6001")]
    [InlineData("99999999999")]
    public void A_test_data_count_that_is_not_a_number_of_the_games_levels_leaves_the_panel_open_and_writes_nothing(string typed)
    {
        var screen = OpenPastTheGate();

        Press("WriteTestDataCountButton");
        TypeInto(screen.testDataInputField!, typed);
        _host.Click(Centre(Find(screen.testDataInputPanel!, "OkButton")));

        // The panel staying open lets the user correct the entry, and the absent dialog shows that
        // no writer was started.
        Assert.True(screen.testDataInputPanel!.ActiveSelf);
        Assert.Null(SettingStoreUpdateDialog.Instance);
        Assert.False(Preferences.HasKey("level1wins"));
    }

    [Fact]
    public void The_revert_dialog_puts_progress_back_in_the_preference_store_and_its_ok_drops_the_screens_subscriptions()
    {
        var screen = OpenPastTheGate();
        // Progress has to live in SaveManager first, or the revert would have nothing to undo.
        LevelManager.SetHasSwitchedToSaveManager(true);

        Press("RevertDialogButton");
        var dialog = SettingStoreUpdateDialog.Instance!;
        Assert.True(dialog.revertIntroSection!.ActiveInHierarchy);
        Assert.True(dialog.HasSubscribers());
        // The Yes button does the revert and counts it at once. The OK button of the completion
        // section only ends the dialog's business, and that is when the subscriptions go.
        _host.Click(Centre(dialog.revertIntroSection.FindChild("RevertYesButton")!.GetComponent<RectTransform>()!));

        Assert.False(LevelManager.HasSwitchedToSaveManager());
        Assert.Equal(1, LevelManager.GetRevertFromSaveManagerCount());
        _host.Click(Centre(dialog.revertCompleteSection!.FindChild("RevertOkButton")!.GetComponent<RectTransform>()!));
        Assert.False(dialog.HasSubscribers());
        // The screen's text must be refreshed too, and name the store now in use.
        Assert.Contains("*** Using SettingStore ****", screen.text!.Value);
    }

    [Theory]
    [InlineData("ExportSettingStoreButton", "Export XML from SettingStore")]
    [InlineData("ExportSaveManagerButton", "Export XML from SaveManager")]
    public void An_xml_export_opens_the_dialog_with_its_header_which_stays_until_closed(string button, string header)
    {
        // The returned screen is not needed; opening it is what makes the export buttons
        // clickable.
        OpenPastTheGate();
        Press(button);

        var dialog = SettingStoreUpdateDialog.Instance!;
        // A second of game time passes, so an export dialog that closed or was replaced by itself
        // would be noticed below.
        _host.RunFor(1f);
        Assert.True(dialog.exportSection!.ActiveInHierarchy);
        Assert.Equal(header, dialog.exportProcessingHeaderText!.Value);
        Assert.Same(dialog, SettingStoreUpdateDialog.Instance);
    }

    [Fact]
    public void A_second_dialog_tool_replaces_the_open_dialog()
    {
        var screen = OpenPastTheGate();
        Press("ExportSettingStoreButton");
        var first = SettingStoreUpdateDialog.Instance!;

        // The open dialog covers the screen's buttons, so the tool is called directly.
        screen.OnButtonClick_ShowRevertToSettingStoreDialog();
        // A frame lets the first dialog's destruction complete before the dialogs are counted.
        _host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Single(SceneObject.FindObjectsOfType<SettingStoreUpdateDialog>());
    }

    [Fact]
    public void The_update_prompt_is_the_one_time_update_dialog_whose_completion_the_screen_hears()
    {
        var screen = OpenPastTheGate();

        Press("UpdatePromptButton");

        var dialog = SettingStoreUpdateDialog.Instance!;
        Assert.True(dialog.updateButton!.ActiveInHierarchy);
        Assert.True(dialog.HasSubscribers());
        // The handler is called directly with the open dialog, in place of running a whole update,
        // and has to move progress to SaveManager.
        screen.OnUpdateCompleteEvent(dialog);
        Assert.True(LevelManager.HasSwitchedToSaveManager());
    }

    [Fact]
    public void The_information_text_names_each_value_once_in_order()
    {
        var screen = OpenPastTheGate();
        // The labels stand in the order in which the text must show them. Some include a value,
        // such as CHECK_BOARDS_LIMIT_COUNT =6200, so changing that value breaks this test as well.
        string[] labels =
        [
            "ServerSettings . serverDataLoaded=", "Util . GetDevicWidthInches() =", "Util . GetDeviceDiagonalSizeInInches() =",
            "LevelManager ALLOW_USING_SETTING_STORE =", "LevelManager DELETE_UNUSED_DATA =", "Num boards completed according to LevelManager =",
            "Num Days After First Launch =", "LevelManager . IsFirstXBoardsCompleted(100) =", "Rate button clicks =",
            "CurrentGameSettings allowAppOpenAds =", "CurrentGameSettings appOpenLoadInterval =", "CurrentGameSettings numOfHints =",
            "CurrentGameSettings allowInterstitialForNoMoreMoves =", "SaveManager CHECK_BOARDS_LIMIT_COUNT =6200",
            "CurrentGameSettings noMoreMovesUnlimitedRewardMessage =", "LastConversionToSaveManagerDate=", "DaysAfterLastConversionToSaveManager=-1",
            "SettingStore KEY_GDPR_NPA =", "SettingStore HAS_DELETED_UNUSED_LEVEL_STARS_DATA =0", "LevelManager KEY_GDPR_NPA =",
            "LevelManager HAS_DELETED_UNUSED_LEVEL_BEATEN_DATA =0", "LevelManager HAS_DELETED_UNUSED_LEVEL_STARS_DATA =0",
        ];

        var text = screen.text!.Value;

        var at = labels.Select(l => text.IndexOf(l, StringComparison.Ordinal)).ToArray();
        // Equal first and last positions mean that a label occurs once. A missing label gives -1
        // for both and would pass here, which is why -1 is ruled out next.
        Assert.All(labels, l => Assert.Equal(text.IndexOf(l, StringComparison.Ordinal), text.LastIndexOf(l, StringComparison.Ordinal)));
        Assert.DoesNotContain(-1, at);
        // Positions that equal their own sorted copy are already ascending, so the labels follow
        // the listed order.
        Assert.Equal(at.Order(), at);
    }

    private DebugScreenController OpenPastTheGate()
    {
        _host.LoadScene(DebugScene.Name);
        _host.Step(2);
        var screen = SceneObject.FindObjectOfType<DebugScreenController>()!;
        TypeInto(screen.debugCodeInputField!, "tralx");
        _host.Click(Centre(Find(screen.debugCodeInputPanel!, "OkButton")));
        return screen;
    }

    /// <summary>
    /// The field is clicked before the text is typed into it, as a user would do, so its panel must
    /// be open.
    /// </summary>
    private void TypeInto(InputField field, string typed)
    {
        _host.Click(Centre(field.RectTransform));
        field.TypeText(typed);
    }

    /// <summary>
    /// The click goes to a position on the screen, so it reaches the button only while no dialog
    /// covers it.
    /// </summary>
    private void Press(string button) => _host.Click(Centre(Find(SceneObject.Find("Interface")!, button)));

    /// <summary>
    /// Includes inactive children and takes the first match by the name of the scene object; First
    /// throws if there is none.
    /// </summary>
    private static RectTransform Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == name);

    /// <summary>
    /// Takes the midpoint between two opposite corners, for X and Y separately.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
