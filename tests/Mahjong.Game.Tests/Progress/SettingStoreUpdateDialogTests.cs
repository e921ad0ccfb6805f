/*
 * Drives the dialog through its public handlers and checks three things after each: which sections
 * are visible, which events were raised, and which store progress is read from and written to.
 * CreateDialog wires a scene tree by hand and records events in _raised, Shown turns visibility
 * into one comparable string, and Convert presses start and waits for the first event. Tests that
 * need a save manager or an updater create them before the dialog, since a start without an
 * updater fails at once. Conversions run in coroutines, so tests advance the host, while the
 * section changes right after a click or a pause are checked without a step.
 */
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.Progress;

[Collection(ShortWaitCollection.Name)]
public sealed class SettingStoreUpdateDialogTests : ConversionFixture
{
    /// <summary>
    /// Event names in the order raised. Waits end as soon as this holds an entry, so a test that
    /// waits or compares a second time must clear it or expect the earlier names too.
    /// </summary>
    private readonly List<string> _raised = [];

    /// <summary>The dialog with every section it drives, as its template wires it.</summary>
    private SettingStoreUpdateDialog CreateDialog()
    {
        // Built inactive, so that its creation finds it wired, as a template's copy is.
        var root = new SceneObject("SettingStoreUpdateDialog");
        root.SetActive(false);
        // Makes a child of the root that is itself active. Shown reads ActiveSelf, so a part's own
        // flag counts even while the root is inactive.
        SceneObject Section(string name)
        {
            var section = new SceneObject(name);
            section.SetParent(root);
            return section;
        }
        Text Label(string name) => Section(name).AddComponent<Text>();
        var sections = new
        {
            update = Section("UpdateSection"),
            export = Section("ExportSection"),
            intro = Section("IntroSection"),
            processing = Section("ProcessingSection"),
            success = Section("SuccessSection"),
            error = Section("ErrorSection"),
            revert = Section("RevertSection"),
            revertIntro = Section("RevertIntroSection"),
            revertComplete = Section("RevertCompleteSection"),
            updateButton = Section("UpdateButton"),
            closeOnComplete = Section("CloseOnCompleteButton"),
            closeTopRight = Section("CloseButton"),
        };
        // The template shows the completion's close button only when a conversion completed.
        sections.closeOnComplete.SetActive(false);
        var step = Label("ProcessingStepText");
        var exportStep = Label("ExportProcessingStepText");
        var dialog = root.AddComponent<SettingStoreUpdateDialog>();
        dialog.updateSection = sections.update;
        dialog.exportSection = sections.export;
        dialog.introSection = sections.intro;
        dialog.processingSection = sections.processing;
        dialog.successSection = sections.success;
        dialog.errorSection = sections.error;
        dialog.revertSection = sections.revert;
        dialog.revertIntroSection = sections.revertIntro;
        dialog.revertCompleteSection = sections.revertComplete;
        dialog.updateButton = sections.updateButton;
        dialog.closeOnCompleteButton = sections.closeOnComplete;
        dialog.closeButtonOnTopRight = sections.closeTopRight;
        dialog.processingStepText = step;
        dialog.exportProcessingStepText = exportStep;
        dialog.exportProcessingHeaderText = Label("ExportHeader");
        // Subscribed while the root is still inactive, so an event raised during activation would
        // be recorded too and would upset the exact lists the tests compare.
        dialog.updateCompleteEvent += _ => _raised.Add("complete");
        dialog.updateFailedEvent += _ => _raised.Add("failed");
        dialog.revertCompleteEvent += _ => _raised.Add("reverted");
        dialog.revertCompletePostScreenOkButtonEvent += _ => _raised.Add("revertOk");
        dialog.closeButtonClickedAfterUpdateCompleteEvent += _ => _raised.Add("closedAfterComplete");
        dialog.writeTestDataCompleteEvent += _ => _raised.Add("testData");
        // Activation comes after the wiring, and the step that follows lets start-up work run
        // before a test calls a handler.
        root.SetActive(true);
        Host.Step();
        return dialog;
    }

    /// <summary>The names of the dialog's parts that are shown, in a fixed order.</summary>
    private static string Shown(SettingStoreUpdateDialog dialog) => string.Join(",",
        new[]
        {
            dialog.updateSection, dialog.exportSection, dialog.introSection, dialog.processingSection, dialog.successSection,
            dialog.errorSection, dialog.revertSection, dialog.revertIntroSection, dialog.revertCompleteSection, dialog.updateButton,
            dialog.closeOnCompleteButton, dialog.closeButtonOnTopRight,
        }.Where(s => s!.ActiveSelf).Select(s => s!.Name));

    /// <summary>
    /// Returns at the first event of whatever kind, a failure included, so callers must check
    /// _raised for the outcome. An entry left from before would satisfy the wait before the
    /// conversion has ended.
    /// </summary>
    private void Convert(SettingStoreUpdateDialog dialog)
    {
        dialog.OnStartButtonClicked();
        RunUntil("the dialog to report the conversion's end", () => _raised.Count > 0);
    }

    /// <summary>
    /// Follows one conversion from the introduction to the closed dialog, with a second press of
    /// start in the middle.
    /// </summary>
    [Fact]
    public void A_completed_conversion_throws_the_switch_counts_it_and_marks_the_store_loaded()
    {
        SeedPreferenceStore();
        // A count of 2 beforehand makes the later 3 show that counting goes on from the stored
        // value instead of starting again at 1.
        Preferences.SetInt("svMgrCvtCount", 2);
        var sm = CreateSaveManager(switched: false);
        CreateUpdater();
        var dialog = CreateDialog();
        dialog.ShowNow();
        Assert.Equal("UpdateSection,IntroSection,UpdateButton,CloseButton", Shown(dialog));

        dialog.OnStartButtonClicked();
        // Checked without a step: the press itself hides the introduction, the update button and
        // the top right close button, so the run cannot be closed from there.
        Assert.Equal("UpdateSection,ProcessingSection", Shown(dialog));
        // Enough steps for the run to be past the emptying of the save store, otherwise the marker
        // set next would be lost even without a restart.
        Host.Step(200);
        // A second press must not start over: the marker would go with the store's emptying.
        sm.SetInt("marker", 1);
        dialog.OnStartButtonClicked();
        Assert.True(dialog.isConvertingToSaveManager);
        RunUntil("the conversion's end", () => _raised.Count > 0);
        // A second run started by the extra press would need time to end. These steps give it that
        // time, so the single "complete" below shows there was none.
        Host.Step(1100);

        Assert.Equal(["complete"], _raised);
        Assert.Equal("UpdateSection,SuccessSection,CloseOnCompleteButton", Shown(dialog));
        Assert.False(dialog.isConvertingToSaveManager);
        Assert.True(LevelManager.HasSwitchedToSaveManager());
        Assert.Equal(3, sm.GetInt("svMgrCvtCount"));
        Assert.Equal("2026-03-15", sm.GetString("svMgrCvtDate"));
        Assert.Equal(4, LevelManager.GetNumberOfWins(6200));
        Assert.True(sm.isSaveManagerLoaded);
        Assert.True(sm.HasKey("marker"));
        // After the switch LevelManager writes to the save store only: the new key appears there
        // and not in the preference store.
        LevelManager.SetInt("level9wins", 1);
        Assert.Equal(1, sm.GetInt("level9wins"));
        Assert.False(Preferences.HasKey("level9wins"));

        // The close handler raises its event and the dialog then goes away over time, hence the
        // second of running before the checks. Instance must be null again once the dialog is
        // destroyed.
        dialog.OnUpdateCompleteCloseButtonClicked();
        Host.RunFor(1f);
        Assert.Equal(["complete", "closedAfterComplete"], _raised);
        Assert.True(dialog.IsDestroyed);
        Assert.Null(SettingStoreUpdateDialog.Instance);
    }

    [Fact]
    public void A_conversion_whose_save_fails_shows_the_error_and_keeps_the_preference_store()
    {
        Preferences.SetInt("level1wins", 1);
        CreateSaveManager(switched: false);
        // A directory at the save file's path makes the write fail while the conversion up to that
        // point runs normally.
        Directory.CreateDirectory(PathOf("qlv_d.json"));
        CreateUpdater();
        var dialog = CreateDialog();
        dialog.ShowNow();
        // Both expectations must exist before the run starts, because the errors are logged during
        // it: first the save's own, then the updater's.
        using var saveError = Host.ExpectError("SaveManager::SaveCoroutine() Checkpoint A");
        using var failed = Host.ExpectError("converted data could not be saved");

        Convert(dialog);

        Assert.Equal(["failed"], _raised);
        Assert.Equal("UpdateSection,ErrorSection", Shown(dialog));
        Assert.False(LevelManager.HasSwitchedToSaveManager());
        Assert.False(dialog.isConvertingToSaveManager);
        // With the switch still off, new progress goes on landing in the preference store, so a
        // failed conversion loses nothing that is played afterwards.
        LevelManager.SetInt("level2wins", 1);
        Assert.True(Preferences.HasKey("level2wins"));
    }

    [Fact]
    public void A_pause_mid_run_returns_to_the_introduction_and_a_new_start_runs_from_the_beginning()
    {
        var sm = CreateSaveManager(switched: false);
        var updater = CreateUpdater();
        var dialog = CreateDialog();
        dialog.ShowNow();
        dialog.OnStartButtonClicked();
        Host.Step(100);

        // The pause alone has to reset the dialog. No step follows before the checks, so the
        // sections, the converting flag and the updater's handle are reset within these two calls.
        Host.Pause(true);
        Host.Pause(false);

        Assert.Equal("UpdateSection,IntroSection,UpdateButton,CloseButton", Shown(dialog));
        Assert.False(dialog.isConvertingToSaveManager);
        Assert.Null(updater.updateThreadHandle);
        // Set between the two runs. Its absence at the end shows that the new start emptied the
        // store again instead of continuing where the paused run stopped.
        sm.SetInt("marker", 1);

        Convert(dialog);
        Assert.Equal(["complete"], _raised);
        Assert.False(sm.HasKey("marker"));
    }

    [Fact]
    public void Without_an_updater_the_start_fails_at_once_and_the_introduction_stays()
    {
        CreateSaveManager(switched: false);
        var dialog = CreateDialog();
        dialog.ShowNow();
        using var expected = Host.ExpectError("no SettingStoreUpdater is found");

        // The failure is raised inside this call, so no waiting is needed and the processing
        // section does not stay visible.
        dialog.OnStartButtonClicked();

        Assert.Equal(["failed"], _raised);
        Assert.Equal("UpdateSection,IntroSection,UpdateButton,CloseButton", Shown(dialog));
        Assert.False(dialog.isConvertingToSaveManager);
    }

    /// <summary>
    /// Level 4 starts with 2 wins in the preference store, the conversion carries them over, and
    /// one more win makes 3 in the save store. After the revert LevelManager reads 2 again, while
    /// the save store still holds 3: the later win is hidden, not deleted.
    /// </summary>
    [Fact]
    public void A_revert_clears_the_switch_counts_in_the_preference_store_and_hides_later_progress()
    {
        Preferences.SetInt("level4wins", 2);
        Preferences.SetInt("svMgrRvtCount", 1);
        var sm = CreateSaveManager(switched: false);
        CreateUpdater();
        var dialog = CreateDialog();
        Convert(dialog);
        LevelManager.AddWinningGame(4);
        Assert.Equal(3, LevelManager.GetNumberOfWins(4));
        // Drops the conversion's "complete", so that the lists below hold the revert's events
        // only.
        _raised.Clear();

        dialog.ShowForRevertingUpdate();
        // The close button shown by the finished conversion may still be active here. It is cut
        // from the string because this check concerns the revert sections.
        Assert.Equal("RevertSection,RevertIntroSection", Shown(dialog).Replace(",CloseOnCompleteButton", "", StringComparison.Ordinal));
        dialog.OnRevertYesButtonClicked();

        Assert.Equal(["reverted"], _raised);
        // Only the end of the string is compared, so sections listed before RevertSection are not
        // checked here.
        Assert.EndsWith("RevertSection,RevertCompleteSection,CloseOnCompleteButton", Shown(dialog), StringComparison.Ordinal);
        Assert.False(LevelManager.HasSwitchedToSaveManager());
        Assert.Equal(2, Preferences.GetInt("svMgrRvtCount"));
        Assert.Equal(2, LevelManager.GetNumberOfWins(4));
        Assert.Equal(3, sm.GetInt("level4wins"));

        dialog.OnRevertCompletePostScreenOkButtonClicked();
        Host.RunFor(1f);
        Assert.Equal(["reverted", "revertOk"], _raised);
        Assert.True(dialog.IsDestroyed);
    }

    /// <summary>
    /// Runs without a save manager: the test data writer needs only the updater, and the dialog
    /// turns the updater's event into its own.
    /// </summary>
    [Fact]
    public void A_debug_run_shows_the_export_section_and_passes_its_end_on()
    {
        var updater = CreateUpdater();
        var dialog = CreateDialog();

        dialog.ShowForWriteTestDataToLevelManager(10, "Writing test data");

        Assert.Equal("ExportSection,ProcessingSection,CloseButton", Shown(dialog));
        Assert.Equal("Writing test data", dialog.exportProcessingHeaderText!.Value);
        // The dialog hands its export label to the updater, which writes its progress there. That
        // is why the label reads 100% at the end.
        Assert.Same(dialog.exportProcessingStepText, updater.processingStepText);
        Host.WaitUntil("the test data announced", () => _raised.Count > 0);
        Assert.Equal(["testData"], _raised);
        Assert.Equal("100%", dialog.exportProcessingStepText!.Value);
    }
}
