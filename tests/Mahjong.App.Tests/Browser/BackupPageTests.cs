/*
 * Plays the backup screen in a browser against a locally started game server. One test backs up a
 * game with 300 completed boards and restores it on a second display, carrying over only the
 * identifier; the other types the identifier of an empty backup and expects a refusal. Clicks and
 * keys go to the page, and waits on the game's own state follow them, since the two run apart.
 * OpenAsync prepares the game before its scene loads, and Screen finds the controller that the
 * waits and checks read.
 */
using Mahjong.App.Display;
using Mahjong.App.Tests.Display;
using Mahjong.App.Tests.Online;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Backup;
using Mahjong.TestSupport.Browser;
using Microsoft.Playwright;

using static Mahjong.App.Tests.Browser.BoardPage;

namespace Mahjong.App.Tests.Browser;

/// <summary>The backup screen on the page: a backup made against the local server, restored on a fresh data folder by typing its identifier.</summary>
public sealed class BackupPageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private static readonly string Shots = ShotFolder.For(nameof(BackupPageTests));
    private const int Boards = 300;

    /// <summary>
    /// The server outlives both displays, and the first display is disposed before the second
    /// opens, so the progress can reach the second only through the server.
    /// </summary>
    [BrowserFact]
    public async Task A_backup_is_restored_on_a_fresh_data_folder_by_typing_its_identifier()
    {
        Directory.CreateDirectory(Shots);
        await using var server = await TestGameServer.StartAsync();
        string id;
        await using (var display = await OpenAsync(server, fill: true))
        {
            var page = await NewPageAsync(display);
            await display.WaitUntilAsync(e => Screen(e) is { } s && s.backupButton!.ActiveInHierarchy, 20);
            await ShootAsync(page, display, "main");

            await ClickAsync(page, display, "BackupButton");
            // The backup gives up the frame every 50 levels of each kind of record: at the game's frame rate for
            // quick jobs its many hundreds of frames pass sooner.
            await display.QueryAsync(e => e.Time.TargetFrameRate = LevelManager.QUICKJOB_FRAME_RATE);
            // Accepting either outcome ends the wait as soon as a backup fails, instead of letting
            // it run out.
            await display.WaitUntilAsync(e => Screen(e)!.backupSuccessSubSection!.ActiveInHierarchy || Screen(e)!.backupErrorSubSection!.ActiveInHierarchy, 60);
            await display.QueryAsync(e => e.Time.TargetFrameRate = LevelManager.FRAME_RATE);
            id = await display.QueryAsync(e => Screen(e)!.backupIDField!.Value);
            Assert.Matches("^[A-Za-z0-9]{7,12}$", id);
            await ShootAsync(page, display, "backed-up");

            await ClickAsync(page, display, "OkButton");
            await display.WaitUntilAsync(e => Screen(e)!.existingBackupIDField!.Value == id);
            await ShootAsync(page, display, "main-with-backup");
            Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
        }

        await using (var fresh = await OpenAsync(server, fill: false))
        {
            var page = await NewPageAsync(fresh);
            await fresh.WaitUntilAsync(e => Screen(e) is { } s && s.restoreButton!.ActiveInHierarchy, 20);
            Assert.Equal(0, await fresh.QueryAsync(_ => LevelManager.GetNumOfBoardsCompleted()));

            // Too short first: the page says why and offers to try again.
            await ClickAsync(page, fresh, "RestoreButton");
            await ClickAsync(page, fresh, "RestoreIDField");
            // Keys go to the element that has the focus, so typing waits for the page's text entry
            // to have it.
            await page.WaitForFunctionAsync("() => document.activeElement && document.activeElement.id === 'text-entry'");
            // The field drops the underscore but keeps the #: six typed characters become abc#1,
            // which is five long and so under the minimum of 7.
            await page.Keyboard.TypeAsync("ab_c#1");
            await fresh.WaitUntilAsync(e => Screen(e)!.restoreIDField!.Value == "abc#1");
            await ClickAsync(page, fresh, "RestoreStep2Button");
            await fresh.WaitUntilAsync(e => Screen(e)!.restoreErrorSubSection!.ActiveInHierarchy);
            Assert.Equal("RESTORE UNSUCCESSFUL\n\nInvalid BACKUP-ID: abc#1\n\nError: The BACKUP-ID should be 7 to 12 characters long.",
                await fresh.QueryAsync(e => Screen(e)!.restoreErrorTextSubSection!.Value));
            await ShootAsync(page, fresh, "invalid-id");

            await ClickAsync(page, fresh, BackupScene.RestoreTryAgainButtonName);
            await ClickAsync(page, fresh, "RestoreButton");
            await ClickAsync(page, fresh, "RestoreIDField");
            await page.WaitForFunctionAsync("() => document.activeElement && document.activeElement.id === 'text-entry'");
            // One Backspace for each of the five characters of abc#1. Anything left over would
            // stay beside the identifier, and the wait for an exact match would not end.
            for (var i = 0; i < 5; i++)
            {
                await page.Keyboard.PressAsync("Backspace");
            }
            await page.Keyboard.TypeAsync(id);
            await fresh.WaitUntilAsync(e => Screen(e)!.restoreIDField!.Value == id);
            await ShootAsync(page, fresh, "typed-id");

            await ClickAsync(page, fresh, "RestoreStep2Button");
            await fresh.WaitUntilAsync(e => Screen(e)!.restoreSuccessSubSection!.ActiveInHierarchy || Screen(e)!.restoreErrorSubSection!.ActiveInHierarchy, 120);
            // The wait above also ends on the error section, so this check tells a restore from a
            // refusal.
            Assert.True(await fresh.QueryAsync(e => Screen(e)!.restoreSuccessSubSection!.ActiveInHierarchy));
            await ShootAsync(page, fresh, "restored");
            Assert.Equal(Boards, await fresh.QueryAsync(_ => LevelManager.GetNumOfBoardsCompleted()));
            // Level 234 was filled with 61,000 + 234 = 61,234 ms, a time no other level has, so a
            // record restored to the wrong level would show.
            Assert.Equal(61_234, await fresh.QueryAsync(_ => LevelManager.GetBestTimeMiliseconds(234)));

            await ClickAsync(page, fresh, "ContinueButton");
            await fresh.WaitUntilAsync(e => e.Scenes.ActiveSceneName == TitleScene.Name, 20);
            Assert.DoesNotContain(fresh.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
        }
    }

    /// <summary>
    /// The display starts with 300 completed boards, so a restore that took the empty backup as a
    /// full replacement would show as a changed count. The error text alone would not prove that
    /// nothing was overwritten.
    /// </summary>
    [BrowserFact]
    public async Task An_empty_backup_a_server_kept_is_a_failed_restore_that_leaves_the_progress_as_it_was()
    {
        Directory.CreateDirectory(Shots);
        // Started before the display because the backup is written straight into this server's
        // database, and the identifier to type comes from that store, not from the screen.
        await using var server = await TestGameServer.StartAsync();
        // Kept before the server refused such payloads: the game must not take it for "replace everything".
        var id = new Mahjong.Server.BackupStore(server.Options.DatabasePath).Add("<zrk></zrk>", "and", "p", 0, DateTimeOffset.UnixEpoch);
        await using var display = await OpenAsync(server, fill: true);
        var page = await NewPageAsync(display);
        await display.WaitUntilAsync(e => Screen(e) is { } s && s.restoreButton!.ActiveInHierarchy, 20);

        await ClickAsync(page, display, "RestoreButton");
        await ClickAsync(page, display, "RestoreIDField");
        await page.WaitForFunctionAsync("() => document.activeElement && document.activeElement.id === 'text-entry'");
        await page.Keyboard.TypeAsync(id);
        // Pressing the button before the whole identifier has arrived in the field could submit
        // only part of it.
        await display.WaitUntilAsync(e => Screen(e)!.restoreIDField!.Value == id);
        await ClickAsync(page, display, "RestoreStep2Button");
        await display.WaitUntilAsync(e => Screen(e)!.restoreSuccessSubSection!.ActiveInHierarchy || Screen(e)!.restoreErrorSubSection!.ActiveInHierarchy, 60);

        Assert.True(await display.QueryAsync(e => Screen(e)!.restoreErrorSubSection!.ActiveInHierarchy));
        Assert.Equal("RESTORE UNSUCCESSFUL\n\n" + BackupScreenController.RefusedBackupMessage + "\n\nError: The backup holds no progress.",
            await display.QueryAsync(e => Screen(e)!.restoreErrorTextSubSection!.Value));
        await ShootAsync(page, display, "empty-backup");
        Assert.Equal(Boards, await display.QueryAsync(_ => LevelManager.GetNumOfBoardsCompleted()));
        Assert.DoesNotContain(display.EngineLog.Entries, e => e.Level >= Mahjong.Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Starts a game with its scenes, server address and, when fill is set, its records in place.
    /// The backup scene is loaded last, so its controller finds them already set.
    /// </summary>
    private static Task<TestDisplay> OpenAsync(TestGameServer server, bool fill) =>
        TestDisplay.StartAsync(assets => new EngineFrameSource(assets), 60, engine =>
        {
            Program.SetUpScenes(engine, 1);
            // The settings and records below are static members that take no engine, so this one
            // is made current until the callback ends.
            using var scope = engine.MakeCurrent();
            ServerSettings.GAME_SERVER = server.BaseUrl;
            if (fill)
            {
                // Levels count from 1, and one win is enough for a level to count as completed.
                // Adding n keeps the best times distinct, from 61,001 to 61,300.
                for (var n = 1; n <= Boards; n++)
                {
                    LevelManager.SetInt("level" + n + "wins", 1);
                    LevelManager.SetInt("level" + n + "bestTime", 61_000 + n);
                }
            }
            engine.Scenes.LoadScene(BackupScene.Name);
        });

    private async Task<IPage> NewPageAsync(TestDisplay display)
    {
        var context = await fixture.NewContextAsync(1280, 720);
        var page = await ConnectedPage.OpenAsync(context, display.Address);
        return page;
    }

    /// <summary>
    /// Each picture waits until the controller has recorded the asked width and height, so it does
    /// not show the layout of the size before.
    /// </summary>
    private static Task ShootAsync(IPage page, TestDisplay display, string name) =>
        ShootAtThreeSizesAsync(page, display, (w, h) => $"{Shots}/{name}-{w}x{h}.png",
            (e, w, h) => Screen(e) is { } s && s.lastScreenWidth == w && s.lastScreenHeight == h);

    /// <summary>
    /// Null while no backup screen exists, which is why the first wait on a display tests for it;
    /// two at once would throw.
    /// </summary>
    private static BackupScreenController? Screen(EngineRuntime engine) => engine.FindComponents<BackupScreenController>().SingleOrDefault();
}
