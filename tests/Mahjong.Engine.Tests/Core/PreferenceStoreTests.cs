/*
 * Checks that PreferenceStore keeps values and their types across a write and a read, and how it
 * recovers from a damaged file with or without the copy kept by the previous write. Stores opened
 * directly on the folder serve to write files and to verify them afterwards; those opened through
 * an EngineRuntime also let a test see the logged errors. The file must be in place before the
 * engine's Preferences is first used, and a flush has to follow before a second store can see the
 * result.
 */
using System.Globalization;
using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// This is just a path: nothing creates the folder here. The round-trip test therefore also
    /// shows that the store makes its own folder, while tests that write files first must create it
    /// themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mahjong-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var previous = CultureInfo.CurrentCulture;
        // German formatting writes 0.35 as "0,35", so a store that formatted or parsed floats by
        // the current culture would be exposed here. The finally block puts the old culture back
        // because the thread may go on to run other tests.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var store = new PreferenceStore(_folder);
            store.SetInt("level", 42);
            store.SetFloat("volume", 0.35f);
            store.SetString("name", "quote \" and ü");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            Assert.True(store.Flush());
            Assert.False(store.IsDirty);
            // No temporary file may be left behind once a flush has succeeded.
            Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

            var reread = new PreferenceStore(_folder);
            Assert.Equal(42, reread.GetInt("level"));
            Assert.Equal(0.35f, reread.GetFloat("volume"));
            Assert.Equal("quote \" and ü", reread.GetString("name"));
            Assert.False(reread.HasKey("gone"));
            // A typed read of another type's key gives the default, as the platform store does.
            Assert.Equal(-1, reread.GetInt("volume", -1));
            Assert.Equal("none", reread.GetString("level", "none"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Four kinds of damage: text that is not JSON, a value of the wrong type, an unknown type
    /// name, and a file of no length. None leaves a readable entry and there is no previous copy,
    /// so the count is 0.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("{\"key\": {\"int\": \"seven\"}}")]
    [InlineData("{\"key\": {\"bool\": true}}")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_logged_and_read_as_empty(string content)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();
        var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = _folder });
        engine.Logger.AddSink(sink);
        using (engine.MakeCurrent())
        {
            Assert.Equal(0, engine.Preferences.Count);
        }
        Assert.True(sink.Contains("damaged", LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(_folder, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // Recovery has to leave a store that can still be written: the new file must read back
        // without the damaged one in its way.
        engine.Preferences.SetInt("fresh", 1);
        Assert.True(engine.Preferences.Flush());
        Assert.Equal(1, new PreferenceStore(_folder).GetInt("fresh"));
        engine.Dispose();
    }

    [Fact]
    public void A_file_cut_at_any_length_keeps_its_whole_entries_and_reads_the_rest_from_the_copy_kept_by_the_previous_write()
    {
        var store = new PreferenceStore(_folder);
        store.SetInt("hasSwitchedToNonPrefs", 1);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "a \"b\"");
        Assert.True(store.Flush());
        store.SetInt("level3wins", 2);
        // The second flush moves the state of the first into the backup, so the kept copy has
        // three entries and the main file four.
        Assert.True(store.Flush());
        var whole = File.ReadAllBytes(store.FilePath);
        var kept = File.ReadAllBytes(store.BackupFilePath);
        // The entry the last write added, newer than the kept copy, reads from the cut file once it is whole there.
        var text = System.Text.Encoding.UTF8.GetString(whole);
        // A character index can stand in for a byte offset because the text up to this point is
        // plain ASCII. The 1 added makes it the shortest length that includes the entry's closing
        // brace.
        var newEntryEnd = text.IndexOf('}', text.IndexOf("level3wins", StringComparison.Ordinal)) + 1;

        for (var length = 0; length < whole.Length; length++)
        {
            // Both files are put back on each pass, since the flush below replaces the cut one and
            // the next cut must start from the same pair.
            File.WriteAllBytes(store.FilePath, whole[..length]);
            File.WriteAllBytes(store.BackupFilePath, kept);
            foreach (var aside in Directory.GetFiles(_folder, "*.damaged-*"))
            {
                File.Delete(aside);
            }
            var withNew = length >= newEntryEnd;
            var sink = new MemoryLogSink();
            using var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = _folder });
            engine.Logger.AddSink(sink);
            using (engine.MakeCurrent())
            {
                var reread = engine.Preferences;
                Assert.Equal(withNew ? ["hasSwitchedToNonPrefs", "level3wins", "name", "volume"] : ["hasSwitchedToNonPrefs", "name", "volume"],
                    reread.Keys.Order(StringComparer.Ordinal));
                // The kept copy predates this key, so a cut before its closing brace leaves no
                // source for it and GetInt falls back to 0.
                Assert.Equal(withNew ? 2 : 0, reread.GetInt("level3wins"));
                Assert.Equal(1, reread.GetInt("hasSwitchedToNonPrefs"));
                Assert.Equal(0.25f, reread.GetFloat("volume"));
                Assert.Equal("a \"b\"", reread.GetString("name"));
                Assert.Contains("is damaged", reread.TakeLoadProblem(), StringComparison.Ordinal);
                Assert.Null(reread.TakeLoadProblem());
                Assert.True(sink.Contains("read the previous copy", LogLevel.Error), $"cut at {length}");

                // The next write restores the file and leaves the kept copy as it was.
                Assert.True(reread.Flush());
            }
            Assert.Equal(withNew ? 4 : 3, new PreferenceStore(_folder).Count);
            // Had the flush copied the damaged main file over the backup, the last sound state
            // would be lost; the bytes must match exactly.
            Assert.Equal(kept, File.ReadAllBytes(store.BackupFilePath));
        }
    }

    [Theory]
    // the main file's text, the previous copy's (null: none), what the problem names
    [InlineData("{\"a\": {\"in", "{\"a\": {\"int\": 1}}", "preferences.json is damaged")]
    [InlineData("{\"a\": {\"in", "{\"a\": {\"in", "read the previous copy preferences.bak.json")]
    [InlineData(null, "{\"a\": {\"in", "preferences.bak.json is damaged")]
    public void A_load_problem_names_the_files_within_the_data_folder_and_never_the_folder(string? main, string? previous, string names)
    {
        Directory.CreateDirectory(_folder);
        if (main is not null)
        {
            File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), main);
        }
        if (previous is not null)
        {
            File.WriteAllText(Path.Combine(_folder, PreferenceStore.BackupFileName), previous);
        }
        using var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = _folder });
        engine.Logger.AddSink(new MemoryLogSink());
        using (engine.MakeCurrent())
        {
            var problem = engine.Preferences.TakeLoadProblem();

            Assert.NotNull(problem);
            Assert.Contains(names, problem, StringComparison.Ordinal);
            // The separator is trimmed so that the check also catches a message that quotes the
            // temporary path without a trailing one. The next check looks for the folder's own
            // name, which would reveal a path shortened to its last part.
            Assert.DoesNotContain(Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar), problem, StringComparison.Ordinal);
            Assert.DoesNotContain(Path.GetFileName(_folder), problem, StringComparison.Ordinal);
        }
    }
}
