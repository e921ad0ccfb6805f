namespace Mahjong.Game.Progress;

/// <summary>A node of a parsed save record: an object with ordered members, an array, or a value token.</summary>
internal sealed class RecordNode
{
    private List<KeyValuePair<string, RecordNode>>? _members;
    private Dictionary<string, int>? _index;

    private RecordNode(RecordNodeKind kind, string value)
    {
        Kind = kind;
        Value = value;
    }

    public RecordNodeKind Kind { get; }

    /// <summary>The token's text: a number as it was written, a text unescaped, a bare word as it stands.</summary>
    public string Value { get; }

    public bool IsContainer => Kind is RecordNodeKind.Object or RecordNodeKind.Array;

    public int Count => _members?.Count ?? 0;

    public IReadOnlyList<KeyValuePair<string, RecordNode>> Members => (IReadOnlyList<KeyValuePair<string, RecordNode>>?)_members ?? [];

    public static RecordNode NewObject() => new(RecordNodeKind.Object, "");

    public static RecordNode NewArray() => new(RecordNodeKind.Array, "");

    public static RecordNode NewValue(RecordNodeKind kind, string value) => new(kind, value);

    public RecordNode? this[string key] =>
        _index is not null && _index.TryGetValue(key, out var i) ? _members![i].Value : null;

    /// <summary>Adds a member, or replaces the member of the same key in place (arrays always append).</summary>
    public void Set(string key, RecordNode node)
    {
        _members ??= [];
        if (Kind == RecordNodeKind.Array)
        {
            _members.Add(new(key, node));
            return;
        }
        _index ??= new Dictionary<string, int>(StringComparer.Ordinal);
        if (_index.TryGetValue(key, out var i))
        {
            _members[i] = new(key, node);
            return;
        }
        _index[key] = _members.Count;
        _members.Add(new(key, node));
    }
}
