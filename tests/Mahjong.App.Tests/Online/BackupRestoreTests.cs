/*
 * Runs the backup screen's real routines in a HeadlessHost against a local game server and
 * compares the progress before and after. The usual path is Start, FillProgress, Snapshot and
 * Backup on one host, then Start, Open and Restore on a second one with the identifier the first
 * received. LevelManager, Preferences and ServerSettings are static, so a test disposes its first
 * host before it starts the next. Other tests skip the server and hand a payload straight to the
 * screen's restore step. Snapshots are compared without DeviceKeys, which belong to the device and
 * not to the backup.
 */
using System.Globalization;
using Mahjong.Content;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Backup;

namespace Mahjong.App.Tests.Online;

/// <summary>Backup and restore through the backup screen against the local server, each on a data folder of its own.</summary>
public sealed class BackupRestoreTests : IAsyncLifetime
{
    /// <summary>
    /// With the seven keys that FillProgress writes for each board this makes 42,000 values, enough
    /// to spread a restore over many frames.
    /// </summary>
    private const int Boards = 6000;

    // A restore walks about 50,000 elements a frame's share at a time, and the replies take real time.
    private const int RoutineFrames = 400_000;

    private TestGameServer _server = null!;

    /// <summary>
    /// xUnit awaits this before each test case and DisposeAsync after it, so every case has a
    /// server and a database of its own, and _server is set by the time a test reads it.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestGameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _server.DeleteFolder();
    }

    [Fact]
    public void A_player_of_6000_boards_backs_up_and_restores_every_record_on_a_fresh_data_folder()
    {
        string id;
        Dictionary<string, string> before;
        using (var host = Start())
        {
            FillProgress();
            Preferences.SetString("GDPR_npa", "pa");
            // Taken before the backup, so the keys that the backup itself writes, such as its
            // identifier, are not part of what the restore is measured against.
            before = Snapshot();
            id = Backup(host);
            Assert.Equal(id, LevelManager.GetString(SaveManager.KEY_BACKUP_ID, "", false));
            Assert.Equal(1, LevelManager.GetInt(SaveManager.KEY_HAS_BACKED_UP, 0, false));
        }

        using (var fresh = Start())
        {
            // These values differ from anything the first host stored, so the checks at the end
            // can tell a kept device setting from a restored one.
            Preferences.SetFloat(SaveManager.KEY_SOUND_VOLUME, 0.2f);
            Preferences.SetString("musicIsOn", "false");
            var screen = Open(fresh);
            Restore(fresh, screen, id);
            fresh.WaitUntil("the restore to end", () => screen.restoreSuccessSubSection!.ActiveSelf || screen.restoreErrorSubSection!.ActiveSelf, RoutineFrames);
            Assert.True(screen.restoreSuccessSubSection!.ActiveSelf, screen.restoreErrorTextSubSection!.Value);

            var after = Snapshot();
            // Sorted by key because a dictionary promises no order. Device keys are dropped from
            // both sides, so one missing, extra or changed value among the rest fails the test.
            Assert.Equal(before.Where(e => !DeviceKeys.Contains(e.Key)).OrderBy(e => e.Key), after.Where(e => !DeviceKeys.Contains(e.Key)).OrderBy(e => e.Key));
            // What belongs to this device stays; the backup's own identifier does not come back.
            Assert.Equal(0.2f, Preferences.GetFloat(SaveManager.KEY_SOUND_VOLUME, 1f));
            Assert.Equal("false", Preferences.GetString("musicIsOn", "true"));
            // The first host stored "pa" under this key, so any other value here shows that the
            // backup's consent did not cross over.
            Assert.Equal("-1", Preferences.GetString("GDPR_npa", ""));
            Assert.False(LevelManager.HasKey(SaveManager.KEY_BACKUP_ID));
            // The wins keys now present are those of level 0, levels 1 to 6000 and level 6200:
            // 6,002 keys, of which the count takes 6,001.
            Assert.Equal(Boards + 1, LevelManager.GetNumOfBoardsCompleted());
            // FillProgress stored this key, yet it does not arrive. The restore step itself does
            // take higher levels, as the test with level 7000 shows.
            Assert.False(LevelManager.HasKey("level6201wins"));
        }
    }

    /// <summary>
    /// The server's word that all went well is not enough: without an identifier the player could
    /// never restore, so the screen must show the error and leave no mark of a backup behind.
    /// </summary>
    [Fact]
    public async Task A_reply_OK_without_an_identifier_is_a_failed_backup()
    {
        await using var stub = await Mahjong.TestSupport.Web.LocalServer.StartAsync();
        using var host = Start();
        LevelManager.SetInt("level1wins", 1);
        var screen = Open(host);
        // Set after Open, since loading the scene creates the controller whose address is replaced
        // here.
        screen.backupURL = stub.BaseUrl + "/reply-ok";

        screen.OnBackupButtonClicked();
        // Waits for either outcome, so that a wrong one ends the wait at once and fails the
        // assertion below instead of running through all the frames.
        host.WaitUntil("the backup to end", () => screen.backupErrorSubSection!.ActiveSelf || screen.backupSuccessSubSection!.ActiveSelf, RoutineFrames);

        Assert.True(screen.backupErrorSubSection!.ActiveSelf);
        Assert.False(LevelManager.HasKey(SaveManager.KEY_HAS_BACKED_UP));
        Assert.False(LevelManager.HasKey(SaveManager.KEY_BACKUP_ID));
    }

    /// <summary>
    /// The last column picks the message the player should see: true for a payload that was read
    /// but refused, false for one the reader gave up on, which gets the connection message. Among
    /// the junk keys, one has an Arabic-Indic digit one in place of the 1 and must not be taken for
    /// level 1.
    /// </summary>
    [Theory]
    // a payload that must change nothing of the progress, why, and whether it was read and refused (else the reader found it malformed or too deep)
    [InlineData("<zrk><level1wins>4</level1wins><level2wins>4", "truncated", false)]
    [InlineData("<!DOCTYPE zrk [<!ENTITY a \"4\">]><zrk><level1wins>&a;</level1wins></zrk>", "a DTD", false)]
    [InlineData("<zrk><levelXwins>4</levelXwins><level-1wins>4</level-1wins><level1x2wins>4</level1x2wins><level١wins>4</level١wins></zrk>", "junk keys, no good one", true)]
    [InlineData("<zrk><level1wins>four</level1wins><level2wins>4.5</level2wins><level3wins><b>4</b></level3wins></zrk>", "wrong types", false)]
    [InlineData("<other><level1wins>4</level1wins></other>", "another root", true)]
    [InlineData("huge", "larger than any progress", true)]
    [InlineData("<zrk></zrk>", "empty", true)]
    [InlineData("<zrk/>", "empty, one tag", true)]
    [InlineData("<zrk><os>and</os><GDPR_npa>pa</GDPR_npa><saturation>0.5</saturation></zrk>", "neither the version nor a per-level value", true)]
    public void A_hostile_payload_changes_nothing(string payload, string why, bool refused)
    {
        // InlineData takes only constants, so the word huge asks for a payload built here. One
        // element is 26 characters long, and dividing and adding one always passes the limit: a
        // limit of 100 would give 4 elements, or 104 characters.
        if (payload == "huge")
        {
            payload = "<zrk>" + string.Concat(Enumerable.Repeat("<level1wins>4</level1wins>", BackupPayload.MaxPayloadChars / 26 + 1)) + "</zrk>";
        }
        using var host = Start();
        LevelManager.SetInt("level1wins", 1);
        LevelManager.SetString("selectedTileSetName", "Jade");
        var screen = Open(host);

        // Starts the restore step directly, without a server, so the payload reaches the reader
        // exactly as written above.
        screen.StartRoutine(screen.RestoreStep_XMLStringToLevelManager(payload, false));
        host.WaitUntil("the restore to end", () => screen.restoreErrorSubSection!.ActiveSelf || screen.restoreSuccessSubSection!.ActiveSelf, RoutineFrames);

        Assert.True(screen.restoreErrorSubSection!.ActiveSelf, why);
        // A payload that arrived whole is no fault of the connection.
        Assert.StartsWith("RESTORE UNSUCCESSFUL\n\n" + (refused ? BackupScreenController.RefusedBackupMessage : BackupScreenController.ConnectionMessage) + "\n\nError: ",
            screen.restoreErrorTextSubSection!.Value, StringComparison.Ordinal);
        // The payloads offer 4 for this key, so a 1 shows that neither the wipe nor any write took
        // place.
        Assert.Equal(1, LevelManager.GetInt("level1wins", 0, false));
        Assert.Equal("Jade", LevelManager.GetString("selectedTileSetName", "", false));
        Assert.False(LevelManager.HasKey("level2wins"));
    }

    [Theory]
    [InlineData("<zrk></zrk>")]
    [InlineData("<zrk/>")]
    public void An_empty_backup_the_server_kept_from_before_is_a_failed_restore(string payload)
    {
        // Stored past the server's check, as a server that took any payload kept it.
        var id = new Mahjong.Server.BackupStore(_server.Options.DatabasePath).Add(payload, "and", "p", 0, DateTimeOffset.UnixEpoch);
        using var host = Start();
        LevelManager.SetInt("level1wins", 4);
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        var screen = Open(host);

        Restore(host, screen, id);
        host.WaitUntil("the restore to end", () => screen.restoreSuccessSubSection!.ActiveSelf || screen.restoreErrorSubSection!.ActiveSelf, RoutineFrames);

        Assert.True(screen.restoreErrorSubSection!.ActiveSelf);
        Assert.Equal("RESTORE UNSUCCESSFUL\n\n" + BackupScreenController.RefusedBackupMessage + "\n\nError: The backup holds no progress.", screen.restoreErrorTextSubSection!.Value);
        // The old progress has to outlive the failed restore: an empty backup must not be treated
        // as a valid one with nothing in it, which would wipe the player's boards.
        Assert.Equal(4, LevelManager.GetInt("level1wins", 0, false));
        Assert.Equal(1, LevelManager.GetNumOfBoardsCompleted());
    }

    /// <summary>
    /// Both checks are needed. The first shows that the reply was logged with its key masked, the
    /// second that no other entry of the whole log gives the identifier away.
    /// </summary>
    [Fact]
    public void The_backup_reply_is_logged_with_its_BACKUP_ID_masked()
    {
        using var host = Start();
        LevelManager.SetInt("level1wins", 1);

        var id = Backup(host);

        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("BackupScreenController::Backup() reply ", StringComparison.Ordinal)
            && e.Message.Contains("\"key\":\"***\"", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains(id, StringComparison.Ordinal));
    }

    /// <summary>
    /// One bad value does not spoil the rest, as long as something good remains. The text x, the
    /// level spelled as a word and the unknown key are skipped, while the comma is read as a
    /// decimal point and -3 is taken as it stands.
    /// </summary>
    [Fact]
    public void A_payload_restores_what_it_can_read_and_takes_a_comma_float_and_level_7000()
    {
        using var host = Start();
        LevelManager.SetInt("level1wins", 1);
        var screen = Open(host);

        screen.StartRoutine(screen.RestoreStep_XMLStringToLevelManager(
            "<zrk><saturation>0,75</saturation><stoneSaturation>0.5</stoneSaturation><level7000wins>2</level7000wins>" +
            "<level5wins>x</level5wins><levelfivewins>3</levelfivewins><junk>1</junk><level9wins>-3</level9wins></zrk>", false));
        host.WaitUntil("the restore to end", () => screen.restoreSuccessSubSection!.ActiveSelf || screen.restoreErrorSubSection!.ActiveSelf, RoutineFrames);

        Assert.True(screen.restoreSuccessSubSection!.ActiveSelf);
        Assert.Equal(0.75f, LevelManager.GetFloat("saturation", 0f, false));
        Assert.Equal(0.5f, LevelManager.GetFloat("stoneSaturation", 0f, false));
        Assert.Equal(2, LevelManager.GetInt("level7000wins", 0, false));
        Assert.Equal(-3, LevelManager.GetInt("level9wins", 0, false));
        // The payload does not name this level, so its old value is gone: a restore replaces the
        // progress and does not merge into it.
        Assert.False(LevelManager.HasKey("level1wins"));
        Assert.False(LevelManager.HasKey("level5wins"));
        Assert.False(LevelManager.HasKey("levelfivewins"));
        Assert.False(LevelManager.HasKey("junk"));
    }

    /// <summary>
    /// Until the whole payload has been checked, nothing of the old progress may be touched. The
    /// test leaves at four stages, each on a new host, and expects the same untouched values every
    /// time.
    /// </summary>
    [Fact]
    public void Escape_at_any_moment_of_a_restore_leaves_the_old_progress_whole()
    {
        string id;
        using (var host = Start())
        {
            FillProgress();
            id = Backup(host);
        }
        // Escape on each stage of the restore: before the reply, then during the walks of the first, a middle and the last family.
        foreach (var stage in new[] { "Downloading Data", "Restoring Wins", "Restoring Data Versions", "Restoring Extra Data" })
        {
            using var host = Start();
            // The backup holds 1 + (1 % 4) = 2 for this level, so 77 can only be the old value.
            LevelManager.SetInt("level1wins", 77);
            LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
            var screen = Open(host);
            Restore(host, screen, id);
            // The processing message tells how far the routine has come, so its exact text is what
            // places the key press in the wanted stage.
            host.WaitUntil(stage, () => screen.processingMessageText!.Value == stage, RoutineFrames);

            host.Engine.Input.FeedKeyDown(KeyCode.Escape);
            // A frame has to run between key down and key up, or the game would have no frame in
            // which the key is held.
            host.Step();
            host.Engine.Input.FeedKeyUp(KeyCode.Escape);
            host.WaitUntil("the title", () => host.Engine.Scenes.ActiveSceneName == TitleScene.Name);
            // Gives a routine that outlived its scene 200 frames in which to write, so that a late
            // change would be caught by the checks below.
            host.Step(200);

            Assert.Equal(77, LevelManager.GetInt("level1wins", 0, false));
            Assert.False(LevelManager.HasKey("level2wins"));
        }
    }

    /// <summary>
    /// The opposite of the test above: once the old values are wiped there is nothing to go back
    /// to, so leaving must finish the writing instead of stopping it.
    /// </summary>
    [Fact]
    public void Escape_while_a_checked_restore_is_written_writes_the_rest_and_saves_it()
    {
        string id;
        Dictionary<string, string> backedUp;
        using (var host = Start())
        {
            FillProgress();
            backedUp = Snapshot();
            id = Backup(host);
        }
        using var fresh = Start();
        // No backup made by FillProgress has this level, so the key disappears only through the
        // wipe and marks the moment the swap begins.
        LevelManager.SetInt("level7777wins", 5);
        var screen = Open(fresh);
        // At 500 values a frame the 42,000 board values need at least 84 frames, which leaves the
        // swap well short of its end when Escape is pressed.
        screen.valuesPerFrame = 500;
        Restore(fresh, screen, id);
        // The wipe is the swap's first step: the old value gone and the restore not done.
        fresh.WaitUntil("the swap to begin", () => !LevelManager.HasKey("level7777wins"), RoutineFrames);
        Assert.False(screen.restoreSuccessSubSection!.ActiveSelf);
        // The backup has 1 + (5999 % 4) = 4 here. Not finding it yet proves that the key press
        // really falls in the middle of the writing.
        Assert.NotEqual(backedUp["level5999wins"], LevelManager.GetInt("level5999wins", -1, false).ToString(CultureInfo.InvariantCulture));

        fresh.Engine.Input.FeedKeyDown(KeyCode.Escape);
        fresh.Step();
        fresh.Engine.Input.FeedKeyUp(KeyCode.Escape);

        // Only one frame has run since the key went down, so the rest must have been written
        // within it and not spread over later ones.
        var after = Snapshot();
        Assert.Equal(backedUp.Where(e => !DeviceKeys.Contains(e.Key)).OrderBy(e => e.Key), after.Where(e => !DeviceKeys.Contains(e.Key)).OrderBy(e => e.Key));
        Assert.False(LevelManager.isDirty);
    }

    [Fact]
    public async Task A_restore_the_server_moves_to_the_save_files_leaves_the_preference_store_as_it_was()
    {
        await using var converting = await TestGameServer.StartAsync(convertToSaveManager: true);
        string id;
        using (var host = Start())
        {
            // Start points the game at the shared server, so the converting one has to be set
            // after it, here and again for the second host.
            ServerSettings.GAME_SERVER = converting.BaseUrl;
            LevelManager.SetInt("level1wins", 3);
            LevelManager.SetInt("level2bestTime", 61_002);
            id = Backup(host);
        }
        using var fresh = Start();
        // The save store's first save logs each missing older file it would delete.
        fresh.AllowError("SaveManager::Delete()");
        ServerSettings.GAME_SERVER = converting.BaseUrl;
        LevelManager.SetInt("level1wins", 77);
        var screen = Open(fresh);
        Restore(fresh, screen, id);
        fresh.WaitUntil("the restore to end", () => screen.restoreSuccessSubSection!.ActiveSelf || screen.restoreErrorSubSection!.ActiveSelf, RoutineFrames);

        Assert.True(screen.restoreSuccessSubSection!.ActiveSelf, screen.restoreErrorTextSubSection!.Value);
        // From here LevelManager reads the save files and Preferences still reads the old store,
        // so the same key gives 3 through the one and 77 through the other.
        Assert.True(LevelManager.HasSwitchedToSaveManager());
        Assert.Equal(3, LevelManager.GetInt("level1wins", 0, false));
        Assert.Equal(61_002, LevelManager.GetInt("level2bestTime", 0, false));
        Assert.Equal(77, Preferences.GetInt("level1wins", 0));
        Assert.False(Preferences.HasKey("level2bestTime"));
        converting.DeleteFolder();
    }

    // Kept from this device across a restore (the payload's own values are not taken).
    private static readonly HashSet<string> DeviceKeys = ["GDPR_npa", "soundVolume", "musicVolume", "backupPromptDate", "sv", "backupID", "backupDate", "hasBackedUp"];

    /// <summary>
    /// Registers the game's scenes, points the game at this test's server and runs one frame. No
    /// scene is loaded yet, so tests can set values before Open. The caller disposes the host.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.Engine);
        ServerSettings.GAME_SERVER = _server.BaseUrl;
        host.Step();
        return host;
    }

    /// <summary>
    /// Loads the scene anew and gives it two frames before looking for the controller. Values a
    /// test wants on the screen object must be set on the one returned here.
    /// </summary>
    private static BackupScreenController Open(HeadlessHost host)
    {
        host.LoadScene(BackupScene.Name);
        host.Step(2);
        return SceneObject.FindObjectOfType<BackupScreenController>()!;
    }

    /// <summary>
    /// Runs a backup to its end and returns the identifier shown to the player. A failed backup
    /// fails the test here, with the screen's own error text.
    /// </summary>
    private static string Backup(HeadlessHost host)
    {
        var screen = Open(host);
        screen.OnBackupButtonClicked();
        host.WaitUntil("the backup to end", () => screen.backupSuccessSubSection!.ActiveSelf || screen.backupErrorSubSection!.ActiveSelf, RoutineFrames);
        Assert.True(screen.backupSuccessSubSection!.ActiveSelf, screen.backupErrorTextSubSection!.Value);
        return screen.backupIDField!.Value;
    }

    /// <summary>
    /// Types the identifier as a player would and only starts the restore; the caller waits for the
    /// end, or for the stage at which it wants to step in. The frame after the first button lets
    /// the screen move on to the identifier field.
    /// </summary>
    private static void Restore(HeadlessHost host, BackupScreenController screen, string id)
    {
        screen.OnRestoreButtonClicked();
        host.Step();
        screen.restoreIDField!.ActivateInputField();
        screen.restoreIDField.TypeText(id);
        screen.OnRestoreStep2ButtonClicked();
    }

    /// <summary>Every board won, with best times, aids used and versions; a few settings and achievements.</summary>
    private static void FillProgress()
    {
        for (var n = 1; n <= Boards; n++)
        {
            // The values change with the level, so one restored under the wrong level or family
            // shows up. Board 5, for example, gets wins 2, best time 60005, previous best 90005,
            // sfl 2 and hint 1.
            LevelManager.SetInt(Key("level", n, "wins"), 1 + (n % 4));
            LevelManager.SetInt(Key("level", n, "bestTime"), 60_000 + n);
            LevelManager.SetInt(Key("prv", n, "bst"), 90_000 + n);
            LevelManager.SetInt(Key("lvl", n, "sfl"), n % 3);
            LevelManager.SetInt(Key("lvl", n, "hint"), n % 2);
            LevelManager.SetInt(Key("lvl", n, "dim"), 0);
            LevelManager.SetInt(Key("lvl", n, "statV"), 2);
        }
        // Levels at the edges: 0 and 6200 are the first and last that Snapshot reads, and 6201
        // lies just beyond.
        LevelManager.SetInt("level0wins", 1);
        LevelManager.SetInt("level6200wins", 1);
        LevelManager.SetInt("level6201wins", 1);
        // 0.8125 is exact in binary while 1.1 is not, so the pair also shows whether a float comes
        // through the text form unchanged.
        LevelManager.SetFloat("saturation", 0.8125f);
        LevelManager.SetFloat("bgrSaturation", 1.1f);
        LevelManager.SetString("selectedTileSetName", "TileSetLumivale2");
        LevelManager.SetInt("particlesOn", 0);
        LevelManager.SetInt("lastPlayedLevelNumber", 4321);
        LevelManager.SetInt("rateButtonClicks", -2);
        LevelManager.SetInt(SaveManager.KEY_ACHIEVEMENTS_ARRAY[0], 1);
        LevelManager.SetInt(SaveManager.KEY_ACHIEVEMENTS_ARRAY[^1], 1);
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
    }

    /// <summary>Every value a payload can carry that the store holds, by key, as text.</summary>
    private static Dictionary<string, string> Snapshot()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, kind) in BackupPayload.SingleKeys)
        {
            // Absent keys are left out instead of being read as their default, so a lost 0 still
            // differs from a stored one.
            if (LevelManager.HasKey(key))
            {
                values[key] = kind switch
                {
                    BackupPayload.Kind.PPInt => LevelManager.GetInt(key, 0, false).ToString(CultureInfo.InvariantCulture),
                    BackupPayload.Kind.PPFloat => LevelManager.GetFloat(key, 0f, false).ToString("R", CultureInfo.InvariantCulture),
                    _ => LevelManager.GetString(key, "", false),
                };
            }
        }
        foreach (var key in SaveManager.KEY_ACHIEVEMENTS_ARRAY.Where(k => LevelManager.HasKey(k)))
        {
            values[key] = LevelManager.GetInt(key, 0, false).ToString(CultureInfo.InvariantCulture);
        }
        foreach (var family in BackupPayload.Families)
        {
            // Tries every level from 0 to 6200 in each family, since the store is asked key by
            // key; a higher level never appears in a snapshot.
            for (var n = 0; n <= 6200; n++)
            {
                var key = Key(family.Prefix, n, family.Suffix);
                if (LevelManager.HasKey(key))
                {
                    values[key] = LevelManager.GetInt(key, 0, false).ToString(CultureInfo.InvariantCulture);
                }
            }
        }
        return values;
    }

    /// <summary>
    /// Builds the stored name from its parts, such as level12wins from level, 12 and wins. The
    /// invariant culture keeps the digits the same on every machine.
    /// </summary>
    private static string Key(string prefix, int n, string suffix) => prefix + n.ToString(CultureInfo.InvariantCulture) + suffix;
}
