/*
 * Tests the support panel built from its template under a fresh events object, with no scene
 * loaded. Progress and platform values are stored first, then the panel is shown and its handlers
 * are called directly. The checks cover which sections become active, the saved progress switch,
 * and the text and address meant for support.
 */
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Templates;

public sealed class SupportPanelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SupportPanel _panel;

    public SupportPanelTests()
    {
        GameContent.Register(_host.Engine);
        var events = new SceneObject("UIEvents").AddComponent<UIEvents>();
        _panel = SupportPanelTemplate.CreateFor(events)!;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    // wins among boards 1 to 300, wins above 300, the backup offer shows
    [InlineData(49, 0, false)]
    [InlineData(49, 20, false)]
    [InlineData(50, 0, true)]
    public void The_backup_offer_needs_50_of_the_first_300_boards(int first, int later, bool offered)
    {
        // The two loops fill separate ranges. With 49 and 20, boards 1 to 49 and 301 to 320 are
        // won: 69 wins in all, yet no offer, because the later ones don't count. With 0 later wins
        // the second loop does not run.
        for (var n = 1; n <= first; n++)
        {
            LevelManager.SetInt("level" + n + "wins", 1);
        }
        for (var n = 301; n <= 300 + later; n++)
        {
            LevelManager.SetInt("level" + n + "wins", 1);
        }

        _panel.Show();

        Assert.Equal(offered, _panel.backupPanel!.ActiveSelf);
        // A player on the preference store is offered the move to the save files, not its undo.
        Assert.True(_panel.redoMaintenanceButton!.ActiveSelf);
        Assert.False(_panel.revertMaintenanceButton!.ActiveSelf);
    }

    [Fact]
    public void The_undo_of_the_save_update_puts_progress_back_and_its_ok_goes_to_the_title()
    {
        // The undo starts from a player who has already switched; confirming it must clear this
        // flag.
        LevelManager.SetHasSwitchedToSaveManager(true);
        var loaded = new List<string>();
        // Subscribed before the buttons are used, so the scene load caused by the last one is
        // caught.
        _host.Engine.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);
        _panel.Show();

        _panel.OnRevertButtonClicked();
        var dialog = SettingStoreUpdateDialog.Instance!;
        Assert.True(dialog.revertIntroSection!.ActiveInHierarchy);
        dialog.OnRevertYesButtonClicked();
        Assert.False(LevelManager.HasSwitchedToSaveManager());
        dialog.OnRevertCompletePostScreenOkButtonClicked();
        _host.Step();

        // The title is reached through the loading screen: that scene is the one loaded here, with
        // the title set as its next scene.
        Assert.Equal(Mahjong.Game.SceneNames.Title, LoadingScreenController.nextSceneName);
        Assert.Contains(LoadingScreenController.SceneName, loaded);
    }

    [Fact]
    public void The_diagnostic_names_the_store_and_the_support_address_escapes_the_devices_texts()
    {
        PlatformInfo.For(_host.Engine).DeviceModel = "Pixel & Co 7";
        PlatformInfo.For(_host.Engine).OperatingSystem = "Linux 6.1 #1";
        ServerSettings.WEB_SITE = "https://maker.example";

        _panel.Show();
        _panel.OnDiagnosticButtonClicked();

        Assert.True(_panel.diagnosticPanel!.ActiveSelf);
        Assert.False(_panel.mainPanel!.ActiveSelf);
        Assert.Contains("DATA: Preferences\n\n", _panel.diagnosticTextField!.Value, StringComparison.Ordinal);
        Assert.DoesNotContain("DATA SIZE", _panel.diagnosticTextField.Value, StringComparison.Ordinal);
        // The model's "&" must become %26 and the system's "#" %23, or they would split or cut off
        // the query; spaces become "+". The last number varies, so the pattern accepts 500 to 899.
        Assert.Matches(@"^https://maker\.example/qlv/support2/index\.php\?os=android&v=[^&]+&osn=Linux\+6\.1\+%231&dm=Pixel\+%26\+Co\+7&r=[5-8]\d\d$",
            SupportPanel.SupportPageUrl());
    }
}
