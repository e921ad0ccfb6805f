/*
 * Checks how SaveManager tracks changes to its keys and how it copies, replaces and deletes its
 * files. Tests about keys start from CreateLoadedSaveManager and see the effect through
 * dataHasChanged, the last bits and the getters. File tests put text into Folder with Write and
 * look at the outcome with Read and Exists. File names are built on saveFilePath, a prefix ending
 * in qlv that takes suffixes such as _d.json. An error that a call should log is announced to Host
 * before that call.
 */
using Mahjong.Engine;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Progress;

public sealed class SaveManagerStoreTests : ProgressFixture
{
    [Fact]
    public void An_equal_int_is_no_change_but_an_equal_float_or_text_is()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetInt("i", 3);
        sm.SetFloat("f", 0.5f);
        sm.SetString("s", "x");
        // The main save clears the change flag and the last bits, so the checks below see only
        // what the repeated sets do.
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        Assert.False(sm.dataHasChanged);
        Assert.Equal(0, sm.GetNumberOfEntriesInLastBits());

        sm.SetInt("i", 3);
        Assert.False(sm.dataHasChanged);
        Assert.Equal(0, sm.GetNumberOfEntriesInLastBits());

        sm.SetFloat("f", 0.5f);
        sm.SetString("s", "x");
        Assert.True(sm.dataHasChanged);
        // Only f and s are listed, because setting i to 3 again left no entry. The lines are
        // sorted so that the test does not depend on their order.
        Assert.Equal(["f:0.5", "s:x"], sm.GetContentOfLastBits().Split('\n', StringSplitOptions.RemoveEmptyEntries).Order());
    }

    [Fact]
    public void Deleting_an_absent_key_is_still_a_change()
    {
        var sm = CreateLoadedSaveManager();
        sm.DeleteKey("absent");
        Assert.True(sm.dataHasChanged);
    }

    [Fact]
    public void Getters_read_the_field_of_the_asked_type_whatever_the_tag()
    {
        var sm = CreateLoadedSaveManager();
        sm.SetFloat("f", 2.5f);
        sm.SetInt("i", 4);
        // The key exists as a float, so its int field answers 0 and the default of 9 is ignored. A
        // default is returned only when the key is absent.
        Assert.Equal(0, sm.GetInt("f", 9));
        Assert.Equal(0f, sm.GetFloat("i", 9f));
        Assert.Equal(9, sm.GetInt("absent", 9));
        Assert.Equal("", sm.GetString("i", "d"));
        Assert.Equal("d", sm.GetString("absent", "d"));
    }

    [Fact]
    public void A_later_instance_destroys_itself_and_the_first_survives_scene_loads()
    {
        Host.Scenes.Register("Next", _ => { });
        var first = CreateSaveManager();
        var second = new SceneObject("SaveManager2").AddComponent<SaveManager>();
        Host.Step();
        Host.LoadScene("Next");
        Host.Step();
        Assert.Same(first, SaveManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // The first instance still holds the path prefix of the test folder after the scene
        // change.
        Assert.Equal(Path.Combine(Folder, "qlv"), first.saveFilePath);
    }

    [Fact]
    public void Replacing_from_the_backup_keeps_a_copy_of_the_main_file()
    {
        var sm = CreateSaveManager();
        // Every replacement logs its own name as an error; a missing backup says so too.
        Host.ExpectError("SaveManager::ReplaceFileWithBackupFile() failed because backup file");
        Host.AllowError("SaveManager::ReplaceFileWithBackupFile()");
        Assert.False(sm.ReplaceFileWithBackupFile());
        Write("qlv_d.json", "main");
        // With a main file but no backup the call fails before touching anything, so the main text
        // is still there.
        Assert.False(sm.ReplaceFileWithBackupFile());
        Assert.Equal("main", Read("qlv_d.json"));

        Write("qlv_d_bak.json", "backup");
        Assert.True(sm.ReplaceFileWithBackupFile());
        Assert.Equal("backup", Read("qlv_d.json"));
        Assert.Equal("main", Read("qlv_d_err.json"));

        // With main and error files gone, there is nothing to set aside, so no new error file may
        // appear. Success here also shows that the earlier replacement left the backup in place.
        File.Delete(sm.MainFilePath);
        File.Delete(sm.ErrorFilePath);
        Assert.True(sm.ReplaceFileWithBackupFile());
        Assert.Equal("backup", Read("qlv_d.json"));
        Assert.False(Exists("qlv_d_err.json"));
    }

    [Fact]
    public void Backup_copy_delete_and_file_information()
    {
        var sm = CreateSaveManager();
        // Having no main file to copy counts as success, and no empty backup is created.
        Assert.True(sm.MakeBackupFile());
        Assert.False(Exists("qlv_d_bak.json"));

        Write("qlv_d.json", new string('x', 2048));
        Assert.True(sm.MakeBackupFile());
        Assert.Equal(2048, Read("qlv_d_bak.json").Length);
        Assert.Equal(2048, sm.GetSaveFileSize());
        // The size in k is bytes divided by 1024, so 2048 gives 2.00k.
        Assert.Contains("\nSIZE: 2048 bytes (2.00k)\nLAST MODIFIED: ", sm.GetMainFileInfo(), StringComparison.Ordinal);
        Assert.StartsWith("The file doesn't exists:", sm.GetLastBitsFileInfo(), StringComparison.Ordinal);

        Assert.True(sm.DeleteBackupFile(false));
        Assert.True(Host.Log.Contains("SaveManager::Delete() SUCCESS, " + sm.BackupFilePath + "\n##DELETED###"));
        Assert.False(sm.DeleteBackupFile(false));
        Assert.True(Host.Log.Contains("SaveManager::Delete() Cannot delete file, because the file doesn't exists: " + sm.BackupFilePath));
        // Neither the copy nor the deletes may leave a temporary file behind.
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public void A_size_that_cannot_be_read_is_logged_and_reads_as_zero()
    {
        var sm = CreateLoadedSaveManager();
        // A path cannot contain a NUL character, so asking for the size fails instead of finding a
        // missing file.
        sm.saveFilePath = "qlv\0";
        Host.ExpectError("SaveManager::GetSaveFileSize() ");

        Assert.Equal(0, sm.GetSaveFileSize());
        Assert.Single(Host.Log.Errors, e => e.Message.StartsWith("SaveManager::GetSaveFileSize() ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_boards_completed_file_answers_false_when_it_cannot_be_written()
    {
        var sm = CreateSaveManager();
        Assert.True(sm.SaveNumOfBoardsCompletedFile(42));
        Assert.Equal("42\n", Read("qlv_d_bc.json"));

        // The parent folder does not exist, so the write fails. The changed prefix takes effect on
        // the next call.
        sm.saveFilePath = Path.Combine(Folder, "missing-folder", "qlv");
        Host.ExpectError("SaveManager::SaveNumOfBoardsCompletedFile() Checkpoint A");
        Assert.False(sm.SaveNumOfBoardsCompletedFile(43));
        Assert.Single(Events, e => e.StartsWith("savingError:SaveManager::SaveNumOfBoardsCompletedFile() Checkpoint A", StringComparison.Ordinal));
    }

    [Fact]
    public void The_backup_identifier_is_masked_in_logged_records_and_debug_views()
    {
        LevelManager.DEBUG_MODE = true;
        var sm = CreateLoadedSaveManager();
        sm.SetString(SaveManager.KEY_BACKUP_ID, "SECRET-42");
        sm.SetString("os", "and");
        sm.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);

        Assert.Contains("backupID:***\n", sm.GetContent(), StringComparison.Ordinal);
        Assert.Contains("backupID:***\n", sm.GetContentOfLastBits(), StringComparison.Ordinal);
        Assert.Contains("\"backupID\":{\"t\":2,\"v\":\"***\"}", sm.GetContentOfLastSavedBitsFile(), StringComparison.Ordinal);
        // Masking applies to the views and the log only; the file must keep the real identifier.
        Assert.Contains("SECRET-42", Read("qlv_d_lsb.json"), StringComparison.Ordinal);
        Assert.DoesNotContain(Host.Log.Entries, e => e.Message.Contains("SECRET-42", StringComparison.Ordinal));
        // This proves that the record was logged, without which the check for the missing
        // identifier would pass on an empty log.
        Assert.True(Host.Log.Contains("SaveManager::SaveCoroutine() Data: "));
    }

    [Fact]
    public void Copying_from_and_to_the_preference_store_walks_the_numbered_keys()
    {
        var sm = CreateLoadedSaveManager();
        Preferences.SetInt("level0wins", 1);
        Preferences.SetInt("level2wins", 3);
        // The numbers run from 0 up to and including 2. The gap at level1wins is skipped without
        // ending the walk.
        Assert.True(sm.SetIntFromSettingStore("level", "wins", 2));
        Assert.Equal("level0wins:1\nlevel2wins:3\n", sm.GetContent());
        Assert.False(sm.SetFloatFromSettingStore("absent", "", 0));

        sm.SetString("t", "x");
        // With a highest number of 0 the key is used without a number, so t is stored as t.
        Assert.True(sm.SetStringToSettingStore("t", "", 0));
        Assert.Equal("x", Preferences.GetString("t"));
    }
}
