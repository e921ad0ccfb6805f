/*
 * Checks how PreferenceStore loads a preferences file that holds one bad entry or many, or whose
 * text stops early. Tests build the main file's text with FileWith, write it into a temporary
 * folder and hand their assertions to Load, which opens the store through an engine, runs them and
 * then flushes. That order matters: assertions passed to Load see the store as it was read, while
 * those after it see the logged error, the copy set aside and the rewritten file.
 */
using System.Text;
using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Tests.Core;

/// <summary>A preferences file with one bad entry, or cut short, keeps every entry that reads.</summary>
public sealed class PreferenceEntryTests : IDisposable
{
    private const int Boards = 40;

    /// <summary>
    /// The folder exists from the start, so tests can write into it at once. xUnit builds a new
    /// instance per test case, so no two cases share files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-prefs-").FullName;

    private string FilePath => Path.Combine(_folder, PreferenceStore.FileName);

    private string BackupPath => Path.Combine(_folder, PreferenceStore.BackupFileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("{\"int\":\"12\"}")]
    [InlineData("{\"int\":1e400}")]
    [InlineData("{\"int\":5.5}")]
    [InlineData("{\"int\":null}")]
    [InlineData("{\"int\":99999999999}")]
    [InlineData("[]")]
    [InlineData("\"x\"")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"float\":\"0x10\"}")]
    [InlineData("{\"float\":null}")]
    [InlineData("{\"float\":1.5}")]
    [InlineData("{\"string\":7}")]
    [InlineData("{\"string\":\"\\ud800\"}")]
    [InlineData("{\"string\":\"a\\udc00b\"}")]
    [InlineData("{\"int\":{\"deep\":[1,2,{\"int\":3}]}}")]
    public void One_bad_entry_is_set_aside_and_every_other_entry_is_kept(string hostile)
    {
        var content = FileWith("\"lastPlayedLevelNumber\": " + hostile);
        File.WriteAllText(FilePath, content);

        var (log, problem) = Load(store =>
        {
            AssertBoards(store);
            Assert.False(store.HasKey("lastPlayedLevelNumber"));
            Assert.Equal(Boards, store.Count);
        });

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("PreferenceStore::Load", error.Message, StringComparison.Ordinal);
        Assert.Contains("\"lastPlayedLevelNumber\"", error.Message, StringComparison.Ordinal);
        Assert.Contains("1 entry does not read", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(error.Message, problem);
        var aside = Assert.Single(Directory.GetFiles(_folder, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // The entries that read are written back clean at the next flush, even with nothing changed.
        var reread = new PreferenceStore(_folder);
        AssertBoards(reread);
        Assert.Null(reread.TakeLoadProblem());
    }

    [Fact]
    public void An_entry_whose_name_is_no_text_is_set_aside_too()
    {
        File.WriteAllText(FilePath, FileWith("\"bad\\ud800name\": {\"int\": 1}"));

        var (log, _) = Load(store =>
        {
            AssertBoards(store);
            Assert.Equal(Boards, store.Count);
        });

        Assert.Contains("its name is not valid text", Assert.Single(log.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Many_bad_entries_make_one_short_line_naming_a_few()
    {
        // A single value here is over 1000 characters long and holds an escaped line break, so a
        // message of at most 800 characters cannot quote even one in full. With three entries
        // named, 500 - 3 = 497 are counted as "more".
        var bad = string.Join(",\n", Enumerable.Range(0, 500).Select(n => $"\"junk{n}\": {{\"int\": \"{new string('x', 1000)}\\n\"}}"));
        File.WriteAllText(FilePath, FileWith(bad));

        var (log, _) = Load(AssertBoards);

        var error = Assert.Single(log.Errors);
        Assert.Contains("500 entries do not read", error.Message, StringComparison.Ordinal);
        Assert.Contains("and 497 more", error.Message, StringComparison.Ordinal);
        Assert.InRange(error.Message.Length, 1, 800);
    }

    [Fact]
    public void A_bad_entry_is_taken_from_the_previous_copy_and_nothing_else_is()
    {
        // The three keys play different parts: the first is bad in the main file and must come
        // from here as 12, while "removedSince" is absent from the main file and must stay absent,
        // or a deleted key would return.
        File.WriteAllText(BackupPath, "{\"lastPlayedLevelNumber\": {\"int\": 12}, \"removedSince\": {\"int\": 1}, \"level1wins\": {\"int\": 1}}");
        File.WriteAllText(FilePath, FileWith("\"lastPlayedLevelNumber\": {\"int\": \"12\"}"));

        var (log, _) = Load(store =>
        {
            AssertBoards(store);
            Assert.Equal(12, store.GetInt("lastPlayedLevelNumber"));
            Assert.False(store.HasKey("removedSince"));
        });

        Assert.Contains("for 1 more", Assert.Single(log.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_cut_short_without_an_earlier_copy_keeps_every_whole_entry_before_the_cut()
    {
        // The accented letter takes two bytes in UTF-8 and the quotes are escaped, so some cuts
        // fall inside a character or an escape and not just between tokens.
        var whole = Encoding.UTF8.GetBytes(FileWith("\"name\": {\"string\": \"caf\u00e9 \\\"ok\\\"\"}", indented: true));
        // Every cut short of the last brace: without only its line end, the file is whole.
        for (var length = 0; length < whole.Length - 1; length++)
        {
            File.WriteAllBytes(FilePath, whole[..length]);
            foreach (var aside in Directory.GetFiles(_folder, "*.damaged-*"))
            {
                File.Delete(aside);
            }

            // Counting closing braces works because no name or string here contains one and the
            // loop stops before the file's own last brace. A cut right after the third entry gives
            // 3, and one byte earlier gives 2.
            var expected = WholeEntriesIn(whole.AsSpan(0, length));
            var (log, _) = Load(store =>
            {
                Assert.True(expected == store.Count, $"cut at {length}: {store.Count} entries, {expected} whole");
                for (var n = 1; n <= Boards; n++)
                {
                    // The "name" entry takes place 21, so later boards move on by one: level20wins
                    // needs 20 whole entries, level21wins needs 22.
                    var place = n <= Boards / 2 ? n : n + 1;
                    Assert.Equal(place <= expected ? n % 9 : -1, store.GetInt($"level{n}wins", -1));
                }
                Assert.Equal(expected > Boards / 2, store.HasKey("name"));
            });
            Assert.Single(log.Errors);
            Assert.Equal(expected, new PreferenceStore(_folder).Count);
        }
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads_as_sound()
    {
        File.WriteAllText(FilePath, FileWith("\"name\": {\"string\": \"x\"}"), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var (log, problem) = Load(store =>
        {
            AssertBoards(store);
            Assert.Equal("x", store.GetString("name"));
        });

        Assert.Empty(log.Errors);
        Assert.Null(problem);
    }

    /// <summary>A file of 40 boards' wins ("levelNwins" = N mod 9) with one more entry after the 20th.</summary>
    private static string FileWith(string entry, bool indented = false)
    {
        var separator = indented ? ",\n  " : ",";
        // Boards 9, 18, 27 and 36 store 0, which is why readers of these files pass -1 as the
        // default: a lost entry then differs from a stored zero.
        var entries = Enumerable.Range(1, Boards).Select(n => $"\"level{n}wins\": {{\"int\": {n % 9}}}").ToList();
        entries.Insert(Boards / 2, entry);
        return (indented ? "{\n  " : "{") + string.Join(separator, entries) + (indented ? "\n}\n" : "}");
    }

    // The entries of a cut file whose value closes before the cut: every value of these files is one flat object.
    private static int WholeEntriesIn(ReadOnlySpan<byte> cut) => cut.Count((byte)'}');

    private static void AssertBoards(PreferenceStore store)
    {
        for (var n = 1; n <= Boards; n++)
        {
            Assert.Equal(n % 9, store.GetInt($"level{n}wins", -1));
        }
    }

    private (MemoryLogSink Log, string? Problem) Load(Action<PreferenceStore> check)
    {
        // The sink is attached before Preferences is first used, because the tests expect the
        // load's errors in it.
        var sink = new MemoryLogSink();
        using var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = _folder });
        engine.Logger.AddSink(sink);
        using (engine.MakeCurrent())
        {
            var store = engine.Preferences;
            check(store);
            // Taking the problem clears it, so a second call gives null. The flush comes last and
            // must succeed even when the check changed nothing, since callers read the folder
            // afterwards.
            var problem = store.TakeLoadProblem();
            Assert.Null(store.TakeLoadProblem());
            Assert.True(store.Flush());
            return (sink, problem);
        }
    }
}
