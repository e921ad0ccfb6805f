using System.Buffers;
using System.Runtime.CompilerServices;

namespace Mahjong.Game.Progress;

/// <summary>
/// Reads a record's members straight into a table, by the rules of <see cref="SaveRecordFormat.TryReadMember"/>:
/// an int under its expanded key, a float or a text from its {"t","v"} object; the markers and the main-save
/// number are noted, not stored. Key texts already in the known table are reused, so a reload allocates only
/// the values.
/// </summary>
internal sealed class RecordTableSink : IRecordSink
{
    private const int Root = 0;
    private const int None = 0;
    private const int Scalar = 1;
    private const int Container = 2;

    private readonly Dictionary<string, SaveManager.StoredSettingValue> table;
    private readonly Dictionary<string, SaveManager.StoredSettingValue>.AlternateLookup<ReadOnlySpan<char>>? _known;

    // The known keys in their table's order: a record written from that table lists them in the same order,
    // so the next key to expect is compared first and the lookup is left for the keys out of order.
    private string[]? _knownInOrder;
    private int _knownCount;
    private int _nextKnown;

    // Room for any key expanded on the way in, kept for the whole record rather than cleared for every key.
    private readonly char[] _expandBuffer = new char[SaveRecordFormat.MaxSpanKeyLength * 12];

    private bool _rootIsObject;
    private int _member = -1;
    private string _memberName = "";
    private bool _memberIsArray;
    private int _tKind;
    private bool _tIsOne;
    private int _vKind;
    private string _vText = "";

    public RecordTableSink(Dictionary<string, SaveManager.StoredSettingValue> table, Dictionary<string, SaveManager.StoredSettingValue>? known = null)
    {
        this.table = table;
        if (known is { Count: > 0 })
        {
            _known = known.GetAlternateLookup<ReadOnlySpan<char>>();
            _knownCount = known.Count;
            _knownInOrder = ArrayPool<string>.Shared.Rent(_knownCount);
            known.Keys.CopyTo(_knownInOrder, 0);
        }
    }

    public Dictionary<string, SaveManager.StoredSettingValue> Table => table;

    /// <summary>True when the text held a record object.</summary>
    public bool HasRecord => _rootIsObject;

    public bool BeginMarker { get; private set; }

    public bool EndMarker { get; private set; }

    public bool HasMarkers => BeginMarker && EndMarker;

    /// <summary>The record's main-save number; none when it has none that reads as an int.</summary>
    public int? MainSave { get; private set; }

    /// <summary>Members of the record read so far, markers and left-out ones included.</summary>
    public int Members { get; private set; }

    /// <summary>Names of the members that held no usable entry.</summary>
    public List<string> LeftOut { get; } = [];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Open(int parent, int node, ReadOnlySpan<char> name, bool isArray)
    {
        if (parent < 0)
        {
            _rootIsObject = node == Root && !isArray;
            return;
        }
        if (!_rootIsObject)
        {
            return;
        }
        if (parent == Root)
        {
            FinishMember();
            Members++;
            _member = node;
            _memberName = name.ToString();
            _memberIsArray = isArray;
            _tKind = None;
            _vKind = None;
            NoteMarker(name, isInt: false, 0);
        }
        else if (parent == _member && !_memberIsArray)
        {
            SetPart(name, Container, default);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Value(int node, ReadOnlySpan<char> name, RecordNodeKind kind, ReadOnlySpan<char> text)
    {
        if (!_rootIsObject)
        {
            return;
        }
        if (node == _member && !_memberIsArray)
        {
            SetPart(name, Scalar, text);
            return;
        }
        if (node != Root)
        {
            return;
        }
        FinishMember();
        Members++;
        var value = 0;
        var isInt = kind == RecordNodeKind.Number && SaveRecordFormat.TryParseInt(text, out value);
        if (NoteMarker(name, isInt, value))
        {
            return;
        }
        if (!isInt)
        {
            LeftOut.Add(name.ToString());
            return;
        }
        table[KeyFor(name, expand: true)] = new SaveManager.StoredSettingValue(value);
    }

    /// <summary>Stores the last member object once nothing more can reach it, and lets go of the known keys.</summary>
    public void Finish()
    {
        FinishMember();
        if (_knownInOrder is { } order)
        {
            _knownInOrder = null;
            ArrayPool<string>.Shared.Return(order, clearArray: true);
        }
    }

    private void SetPart(ReadOnlySpan<char> name, int partKind, ReadOnlySpan<char> text)
    {
        // A later part of the same name replaces an earlier one, as in the node tree.
        if (name.SequenceEqual("t"))
        {
            _tKind = partKind;
            _tIsOne = partKind == Scalar && text.SequenceEqual("1");
        }
        else if (name.SequenceEqual("v"))
        {
            _vKind = partKind;
            _vText = partKind == Scalar ? text.ToString() : "";
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishMember()
    {
        if (_member < 0)
        {
            return;
        }
        _member = -1;
        if (IsMarker(_memberName))
        {
            return;
        }
        if (_memberIsArray || _vKind != Scalar)
        {
            LeftOut.Add(_memberName);
            return;
        }
        SaveManager.StoredSettingValue value;
        if (_tKind == Scalar && _tIsOne)
        {
            if (!SaveRecordFormat.TryParseFloat(_vText, out var f))
            {
                LeftOut.Add(_memberName);
                return;
            }
            value = new SaveManager.StoredSettingValue(f);
        }
        else
        {
            value = new SaveManager.StoredSettingValue(_vText);
        }
        table[KeyFor(_memberName, expand: false)] = value;
    }

    /// <summary>Notes a marker member; true when <paramref name="name"/> is one (markers never reach the table).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool NoteMarker(ReadOnlySpan<char> name, bool isInt, int value)
    {
        if (name.Length == 0 || name[0] != '_')
        {
            return false;
        }
        if (name.SequenceEqual(SaveRecordFormat.BeginKey))
        {
            BeginMarker = isInt && value == 1;
            return true;
        }
        if (name.SequenceEqual(SaveRecordFormat.EndKey))
        {
            EndMarker = isInt && value == 1;
            return true;
        }
        if (name.SequenceEqual(SaveRecordFormat.MainSaveKey))
        {
            MainSave = isInt ? value : null;
            return true;
        }
        return false;
    }

    private static bool IsMarker(string name) => name is SaveRecordFormat.BeginKey or SaveRecordFormat.EndKey or SaveRecordFormat.MainSaveKey;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private string KeyFor(ReadOnlySpan<char> name, bool expand)
    {
        if (!expand)
        {
            return Known(name) ?? name.ToString();
        }
        if (name.Length > SaveRecordFormat.MaxSpanKeyLength)
        {
            var expanded = SaveRecordFormat.ExpandKey(name.ToString());
            return Known(expanded) ?? expanded;
        }
        var key = SaveRecordFormat.ExpandKey(name, _expandBuffer);
        return Known(key) ?? key.ToString();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private string? Known(ReadOnlySpan<char> key)
    {
        if (_knownInOrder is { } order)
        {
            // One key left out of either side finds the order again.
            for (var i = _nextKnown; i < _knownCount && i <= _nextKnown + 1; i++)
            {
                if (key.SequenceEqual(order[i]))
                {
                    _nextKnown = i + 1;
                    return order[i];
                }
            }
        }
        return _known is { } known && known.TryGetValue(key, out var existing, out _) ? existing : null;
    }
}
