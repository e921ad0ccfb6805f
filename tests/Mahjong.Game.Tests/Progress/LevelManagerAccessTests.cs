/*
 * Checks how the static LevelManager facade routes reads and writes between the Preferences store
 * and a SaveManager object, and what it does around them: dirty flag, text filter, check of the
 * last write, reset and initialization. A test picks the store through the fixture's
 * SwitchToSaveManager or CreateSaveManager, acts through LevelManager, then looks into the stores
 * directly to see where the data landed. A facade write is remembered in lastSavedKeyValuePair,
 * and a save reads that key back and alerts the scene's ErrorListener components when the values
 * differ. RecordingListener stands in for those components, so it must be added to the scene
 * before the call that is expected to alert it. The switch, the flags and the record are static
 * state, which the fixture renews for each test case.
 */
using Mahjong.Engine;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Progress;

public sealed class LevelManagerAccessTests : ProgressFixture
{
    /// <summary>
    /// A forced read looks in the preferences even when the switch is on. So "k" = 5 written to the
    /// save store reads back as 5 normally but as 0 when forced. The last three rows use keys that
    /// land in the preferences whatever the switch says. A 0 for an absent key is stored by the
    /// preferences but dropped by the save store, hence "none".
    /// </summary>
    [Theory]
    // switched, key, forced read, value written, where it lands ("prefs", "sm" or "none"), read back, dirty
    [InlineData(false, "k", false, 5, "prefs", 5, true)]
    [InlineData(false, "k", true, 5, "prefs", 5, true)]
    [InlineData(false, "k", false, 0, "prefs", 0, true)]
    [InlineData(true, "k", false, 5, "sm", 5, false)]
    [InlineData(true, "k", true, 5, "sm", 0, false)]
    [InlineData(true, "k", false, 0, "none", 0, false)]
    [InlineData(true, "permanentDebugOn", false, 1, "prefs", 1, true)]
    [InlineData(true, "numBoardsCompleted", true, 4, "prefs", 4, true)]
    [InlineData(false, "losesRmvd", false, 1, "prefs", 1, true)]
    public void Writes_and_reads_are_routed_by_the_switch(bool switched, string key, bool forced, int value, string lands, int readBack, bool dirty)
    {
        // Both branches create a save store, so that its lack of the key can be checked in the
        // unswitched rows too.
        var sm = switched ? SwitchToSaveManager() : CreateSaveManager(switched: false);
        // Cleared after the setup, so that a dirty flag seen below comes from the one SetInt under
        // test.
        LevelManager.isDirty = false;

        LevelManager.SetInt(key, value);

        Assert.Equal(lands == "prefs", Preferences.HasKey(key));
        Assert.Equal(lands == "sm", sm.HasKey(key));
        Assert.Equal(readBack, LevelManager.GetInt(key, forced));
        // A key in the preferences is found by both kinds of read, one in the save store by the
        // unforced read alone, and a dropped write by neither.
        Assert.Equal(lands == "prefs" || (lands == "sm" && !forced), LevelManager.HasKey(key, forced));
        Assert.Equal(dirty, LevelManager.isDirty);
        // A dropped write is not recorded either, so the record still holds the empty key it
        // started with.
        Assert.Equal(lands == "none" ? "" : key, LevelManager.lastSavedKeyValuePair.key);
    }

    [Fact]
    public void Not_switched_every_write_counts_and_a_save_clears_the_dirty_flag()
    {
        LevelManager.SetInt("k", 5);
        LevelManager.SetInt("k", 5);
        Assert.True(LevelManager.isDirty);
        // Both flags must fall: the facade's own one, and the engine store's, which shows that the
        // data was really flushed and not just marked as saved.
        LevelManager.SaveSettingStoreIfNeedSaving();
        Assert.False(LevelManager.isDirty);
        Assert.False(Host.Engine.Preferences.IsDirty);
    }

    [Fact]
    public void Switched_without_a_save_store_the_defaults_answer()
    {
        // The switch is on but no SaveManager object exists, so reads have no table to ask and
        // return the caller's default, or 0 where none is given.
        LevelManager.SetHasSwitchedToSaveManager(true);
        Assert.Equal(7, LevelManager.GetInt("k", 7, false));
        Assert.Equal(7, LevelManager.GetInt("k", 7, true));
        Assert.Equal(0, LevelManager.GetInt("k"));
        Assert.Equal(0.5f, LevelManager.GetFloat("f", 0.5f));
        // With no store to take it, the write is lost without an exception, and the key stays
        // absent.
        LevelManager.SetInt("k", 3);
        Assert.False(LevelManager.HasKey("k"));
        // Nothing is asserted afterwards; the test requires that a save without a store returns
        // instead of throwing.
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
    }

    /// <summary>
    /// The rows show what survives: unaccented letters, digits, spaces and the characters - : / _
    /// and the full stop. Angle brackets, exclamation marks, accented letters, quotes, backslashes,
    /// line breaks and tabs are dropped without a replacement, so "a&lt;b&gt;c!é 1.0" becomes "abc
    /// 1.0".
    /// </summary>
    [Theory]
    [InlineData("a<b>c!é 1.0", "abc 1.0")]
    [InlineData("2024-05-31", "2024-05-31")]
    [InlineData("14:05:09", "14:05:09")]
    [InlineData("path/to_file-1.json", "path/to_file-1.json")]
    [InlineData("say \"hi\"\\\n\t", "say hi")]
    [InlineData("", "")]
    public void Stored_texts_pass_the_filter(string text, string stored)
    {
        LevelManager.SetString("t", text);
        // The default "absent" tells a stored empty text from a missing key: the last row passes
        // only if "" was really written.
        Assert.Equal(stored, Preferences.GetString("t", "absent"));
    }

    [Fact]
    public void A_read_back_mismatch_alerts_every_error_listener_and_keeps_the_dirty_flag()
    {
        var sm = SwitchToSaveManager();
        var first = new SceneObject("L1").AddComponent<RecordingListener>();
        var second = new SceneObject("L2").AddComponent<RecordingListener>();
        // One completed board gives the listeners the count of 1 that is expected as the third
        // item of the call below.
        LevelManager.SetInt("level1wins", 1);
        LevelManager.SetInt(SaveManager.KEY_RATE_BUTTON_CLICKS, 3);
        // Writing straight to the store bypasses the facade's record, which still expects 3. The
        // next save reads 2 and reports the mismatch.
        sm.SetInt(SaveManager.KEY_RATE_BUTTON_CLICKS, 2);
        // Writes that go to the save store leave this flag alone, so it is raised by hand to show
        // that a failed check does not clear it.
        LevelManager.isDirty = true;
        Host.ExpectError("SaveSettingStoreOrSaveManager() ERROR checksumError");

        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);

        const string expected = "LevelManager::SaveSettingStoreOrSaveManager() ERROR: \n\n[PPInt] key=rateButtonClicks expected=3 but received=2 \n[using SaveManager]";
        Assert.Equal([("LevelManager", expected, 1)], first.Calls);
        Assert.Equal(first.Calls, second.Calls);
        Assert.True(LevelManager.isDirty);
        Assert.True(Host.Log.Contains("###LevelManager::SaveSettingStoreOrSaveManager() ERROR checksumError [LevelManager::"));

        // A new facade write replaces the record, so expected and stored value agree at 4. The
        // save then clears the flag and the listener gets no second call.
        LevelManager.SetInt(SaveManager.KEY_RATE_BUTTON_CLICKS, 4);
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        Assert.False(LevelManager.isDirty);
        Assert.Single(first.Calls);
    }

    [Fact]
    public void A_mismatch_of_the_backup_identifier_is_reported_masked()
    {
        var listener = new SceneObject("L").AddComponent<RecordingListener>();
        LevelManager.SetString(SaveManager.KEY_BACKUP_ID, "SECRET1");
        // Changed behind the facade's back, so the record holds SECRET1 while the store returns
        // SECRET2.
        Preferences.SetString(SaveManager.KEY_BACKUP_ID, "SECRET2");
        Host.ExpectError("SaveSettingStoreOrSaveManager() ERROR checksumError");
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);

        var text = Assert.Single(listener.Calls).Message;
        Assert.EndsWith("[PPString] key=backupID expected=*** but received=*** \n[using SettingStore]", text, StringComparison.Ordinal);
        // Both values share the prefix SECRET, so one search proves that neither the expected nor
        // the received text reached the log.
        Assert.DoesNotContain(Host.Log.Entries, e => e.Message.Contains("SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void Delete_all_empties_the_last_write_record_so_the_next_save_checks_nothing()
    {
        var listener = new SceneObject("L").AddComponent<RecordingListener>();
        LevelManager.SetInt("k", 1);
        // Had the record survived the deletion, the save below would look for k = 1, find it gone
        // and raise an alert.
        LevelManager.DeleteAllStatsFromSettingStoreOrSaveManager();
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        Assert.Empty(listener.Calls);
        Assert.Equal("", LevelManager.lastSavedKeyValuePair.key);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_stats_keeps_the_consent_the_backup_identity_one_play_click_and_the_switch(bool switched)
    {
        var sm = switched ? SwitchToSaveManager() : CreateSaveManager(switched: false);
        LevelManager.SetString(SaveManager.KEY_GDPR_NPA, "1");
        LevelManager.SetString(SaveManager.KEY_BACKUP_ID, "ABC123");
        LevelManager.SetString(SaveManager.KEY_BACKUP_DATE, "2024-05-31");
        // Five clicks, so that the 1 expected after the reset can be told from a count that was
        // simply kept.
        for (var i = 0; i < 5; i++)
        {
            LevelManager.AddNumOfTimesPlayButtonWasClicked();
        }
        LevelManager.AddWinningGame(3);
        LevelManager.SetFloat(SaveManager.KEY_MUSIC_VOLUME, 0.25f);

        LevelManager.ResetStats();

        Assert.Equal("1", LevelManager.GetString(SaveManager.KEY_GDPR_NPA));
        // The consent has to be in the preferences in both modes, not merely readable through the
        // facade.
        Assert.Equal("1", Preferences.GetString(SaveManager.KEY_GDPR_NPA));
        Assert.Equal("ABC123", LevelManager.GetString(SaveManager.KEY_BACKUP_ID));
        Assert.Equal("2024-05-31", LevelManager.GetString(SaveManager.KEY_BACKUP_DATE));
        Assert.Equal(1, LevelManager.GetNumOfTimesPlayButtonWasClicked());
        Assert.Equal(0, LevelManager.GetNumberOfWins(3));
        Assert.False(LevelManager.HasKey(SaveManager.KEY_MUSIC_VOLUME));
        Assert.Equal(switched, LevelManager.HasSwitchedToSaveManager());
        Assert.Equal(switched, LevelManager.hasConvertedToNonSettingStore);
        // Reading the file also proves that the reset saved it. Win keys have another prefix on
        // disk (level3wins is written as V_3wins), so the search uses the part that stays the
        // same.
        if (switched)
        {
            Assert.DoesNotContain("wins", File.ReadAllText(sm.MainFilePath), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Reset_stats_without_play_clicks_leaves_none()
    {
        LevelManager.ResetStats();
        // Without earlier clicks the reset writes no key at all, rather than a 0 or the 1 it
        // leaves for players who had clicked.
        Assert.False(LevelManager.HasKey(SaveManager.KEY_NUM_OF_PLAY_BUTTON_CLICKS));
        Assert.Equal("-1", LevelManager.GetString(SaveManager.KEY_GDPR_NPA));
    }

    [Fact]
    public void Initialize_runs_once_and_removes_obsolete_keys_only_for_players_with_progress()
    {
        Preferences.SetInt("level5loses", 2);
        // One completed board is not enough progress: the old key stays and the marker for a
        // finished removal is not set.
        LevelManager.AddWinningGame(1);
        LevelManager.Initialize();
        Assert.True(Preferences.HasKey("level5loses"));
        Assert.False(Preferences.HasKey(SaveManager.HAS_DELETED_UNUSED_LEVEL_LOSES_DATA));

        // Two boards would be enough, but isInitialized is already set, so the second call does no
        // removal.
        LevelManager.AddWinningGame(2);
        LevelManager.Initialize();
        Assert.True(Preferences.HasKey("level5loses"));

        // Lowering the flag lets Initialize run again, now with two completed boards. The two star
        // keys probe the end of the removed range: 3199 goes, 3200 stays.
        LevelManager.isInitialized = false;
        Preferences.SetInt("level3199stars", 1);
        Preferences.SetInt("level3200stars", 1);
        Preferences.SetInt(SaveManager.KEY_DEBUG_ON_SETTING_STORE_ONLY, 1);
        LevelManager.Initialize();
        Assert.False(Preferences.HasKey("level5loses"));
        Assert.False(Preferences.HasKey("level3199stars"));
        Assert.True(Preferences.HasKey("level3200stars"));
        Assert.Equal(1, Preferences.GetInt(SaveManager.HAS_DELETED_UNUSED_LEVEL_STARS_DATA));
        Assert.True(LevelManager.DEBUG_MODE);
    }

    [Fact]
    public void Changing_the_switch_flushes_the_preference_store_only_on_a_change()
    {
        // The first call changes the switch and flushes, leaving the store unmodified. The second
        // still writes the same value, which marks the store dirty, but does not flush it.
        LevelManager.SetHasSwitchedToSaveManager(true);
        Assert.False(Host.Engine.Preferences.IsDirty);
        LevelManager.SetHasSwitchedToSaveManager(true);
        Assert.True(Host.Engine.Preferences.IsDirty);
        Assert.True(LevelManager.hasConvertedToNonSettingStore);
    }

    /// <summary>
    /// A written value of -1 means that the flag's key is deleted, which has to count as switched
    /// off.
    /// </summary>
    [Theory]
    // switched before, flag written through the routed calls, switched afterwards
    [InlineData(true, 0, false)]
    [InlineData(false, 1, true)]
    [InlineData(true, -1, false)]
    public void A_routed_write_of_the_switch_flag_moves_the_cached_switch_with_it(bool before, int written, bool after)
    {
        var sm = before ? SwitchToSaveManager() : CreateSaveManager(switched: false);
        if (written < 0)
        {
            LevelManager.DeleteKey(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE);
        }
        else
        {
            LevelManager.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, written);
        }

        Assert.Equal(after, LevelManager.HasSwitchedToSaveManager());
        Assert.Equal(after, LevelManager.hasConvertedToNonSettingStore);
        // Both getters could be right while routing still used an old value, so an ordinary write
        // shows which store is really in use.
        LevelManager.SetInt("level1wins", 2);
        Assert.Equal(after, sm.HasKey("level1wins"));
        Assert.Equal(!after, Preferences.HasKey("level1wins"));
    }

    [Fact]
    public void A_damaged_preferences_file_keeps_the_switch_from_the_previous_copy_and_alerts_the_listeners()
    {
        // The previous copy is complete and has the switch on, while the current file breaks off
        // inside a property name. Only by falling back to the copy can Initialize find the switch
        // set.
        Write("preferences.bak.json", "{\"hasSwitchedToNonPrefs\": {\"int\": 1}}");
        Write("preferences.json", "{\"hasSwitchedToNonPrefs\": {\"in");
        // Added before Initialize, because the alert goes to the listeners that are in the scene
        // at that moment.
        var listener = new SceneObject("ErrorListener").AddComponent<RecordingListener>();
        Host.ExpectError("PreferenceStore::Load");

        LevelManager.Initialize();

        Assert.True(LevelManager.hasConvertedToNonSettingStore);
        var call = Assert.Single(listener.Calls);
        Assert.Equal("LevelManager", call.Title);
        Assert.Contains("preferences.json is damaged", call.Message, StringComparison.Ordinal);
        // A report names the file within the data folder, never the folder (the player's home and name).
        Assert.StartsWith("PreferenceStore::Load preferences.json is damaged", call.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar), call.Message, StringComparison.Ordinal);
        Assert.EndsWith("[using SaveManager]", call.Message, StringComparison.Ordinal);
        // A later save must not report the same damage again, so the listener still has its single
        // call and the log its single entry.
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        Assert.Single(listener.Calls);
        Assert.Single(Host.Log.Errors, e => e.Message.StartsWith("PreferenceStore::Load", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "LevelManager::GetString() key=os from SettingStore")]
    [InlineData(true, "LevelManager::GetString() key=os from SaveManager")]
    public void Reading_a_text_logs_its_key_and_the_store_it_came_from(bool switched, string line)
    {
        if (switched)
        {
            SwitchToSaveManager();
        }
        LevelManager.GetString(SaveManager.KEY_OS, "and");
        // The whole message is compared, so a line that also carried the text read would fail.
        Assert.Single(Host.Log.Entries, e => e.Message == line);
    }

    /// <summary>
    /// Keeps title, message and board count of every alert in order, so that tests can compare both
    /// the content and the number of calls. The dialog listener passed along is ignored.
    /// </summary>
    private sealed class RecordingListener : ErrorListener
    {
        public List<(string Title, string Message, int Completed)> Calls { get; } = [];

        // Every listener of the scene is alerted, so these do not keep a single instance.
        public override void OnCreated()
        {
        }

        public override void OnErrorListenerTrigger(string title, string message, int numOfLevelsCompleted, ErrorDialogListener? listener) =>
            Calls.Add((title, message, numOfLevelsCompleted));
    }
}
