namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    // Every kind of member the game's files hold: shortened counters, a float and a text, between the markers.
    private const string WarmUpRecord =
        "{\"_begin_\":1,\"V_1wins\":1,\"V_1_BT\":60000,\"prv1bst\":70000,\"L_1hint\":1,\"L_1_SV\":3,"
        + "\"f\":{\"t\":1,\"v\":0.5},\"s\":{\"t\":2,\"v\":\"t\\u00e9\"},\"_end_\":1}";

    /// <summary>
    /// Reads and writes a small record of its own once, touching no store and no engine: run on a worker at start-up,
    /// it has the record's reading and writing compiled before the first load spreads them over the start's frames.
    /// </summary>
    public static void WarmUp()
    {
        var table = new Dictionary<string, StoredSettingValue>(StringComparer.Ordinal);
        var sink = new RecordTableSink(table);
        _ = RecordReader.CountCommas(WarmUpRecord);
        using (var reader = new RecordReader(WarmUpRecord.AsMemory(), sink))
        {
            while (!reader.IsDone && ReadSome(reader, 2) is null)
            {
            }
        }
        sink.Finish();
        var line = new RecordWriter(1024);
        AppendEntries(line, table);
        AppendEntries(line, table, [.. table.Keys], 0, 1);
        line.WriteTo(Stream.Null);
        CompileSaveRoutine();
    }
}
