using System.Globalization;
using System.Text;

namespace Mahjong.Game.Progress;

/// <summary>
/// The lenient reader of save records. A record cut off part-way still yields every member that was closed
/// by a comma or a bracket, with nested objects entered into their parent as soon as their brace opens, so a
/// cut-off record simply lacks its end marker. Unpaired quotes and stray closing brackets are failures.
/// </summary>
internal static class RecordReader
{
    /// <summary>
    /// Parses <paramref name="text"/>; none for a text without any opening brace or bracket.
    /// Throws <see cref="FormatException"/> when quotes do not pair up or a bracket closes nothing.
    /// </summary>
    public static RecordNode? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        var stack = new Stack<RecordNode>();
        RecordNode? root = null;
        RecordNode? context = null;
        var token = new StringBuilder();
        var name = "";
        var inQuotes = false;
        var tokenQuoted = false;

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inQuotes)
            {
                switch (c)
                {
                    case '"':
                        inQuotes = false;
                        break;
                    case '\\':
                        i = ReadEscape(text, i, token);
                        break;
                    default:
                        token.Append(c);
                        break;
                }
                continue;
            }
            switch (c)
            {
                case '{':
                case '[':
                    var opened = c == '{' ? RecordNode.NewObject() : RecordNode.NewArray();
                    context?.Set(name, opened);
                    root ??= opened;
                    stack.Push(opened);
                    context = opened;
                    name = "";
                    token.Clear();
                    tokenQuoted = false;
                    break;
                case '}':
                case ']':
                    if (stack.Count == 0)
                    {
                        throw new FormatException($"a closing bracket at {i} closes nothing");
                    }
                    AddPending(context, name, token, tokenQuoted);
                    stack.Pop();
                    name = "";
                    token.Clear();
                    tokenQuoted = false;
                    if (stack.Count > 0)
                    {
                        context = stack.Peek();
                    }
                    break;
                case ':':
                    name = token.ToString();
                    token.Clear();
                    tokenQuoted = false;
                    break;
                case ',':
                    AddPending(context, name, token, tokenQuoted);
                    name = "";
                    token.Clear();
                    tokenQuoted = false;
                    break;
                case '"':
                    inQuotes = true;
                    tokenQuoted = true;
                    break;
                case ' ':
                case '\t':
                case '\r':
                case '\n':
                    break;
                default:
                    token.Append(c);
                    break;
            }
        }
        if (inQuotes)
        {
            throw new FormatException("the quotation marks do not pair up");
        }
        return root;
    }

    private static void AddPending(RecordNode? context, string name, StringBuilder token, bool quoted)
    {
        if (context is null || (token.Length == 0 && !quoted))
        {
            return;
        }
        var text = token.ToString();
        RecordNodeKind kind;
        if (quoted)
        {
            kind = RecordNodeKind.Text;
        }
        else
        {
            kind = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                ? RecordNodeKind.Number
                : RecordNodeKind.Word;
        }
        context.Set(name, RecordNode.NewValue(kind, text));
    }

    private static int ReadEscape(string text, int i, StringBuilder token)
    {
        if (i + 1 >= text.Length)
        {
            // A backslash at the very end leaves the quote open; the caller reports it.
            return i;
        }
        var e = text[++i];
        switch (e)
        {
            case 'b':
                token.Append('\b');
                break;
            case 'f':
                token.Append('\f');
                break;
            case 'n':
                token.Append('\n');
                break;
            case 'r':
                token.Append('\r');
                break;
            case 't':
                token.Append('\t');
                break;
            case 'u':
                if (i + 4 < text.Length && int.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                {
                    token.Append((char)code);
                    i += 4;
                }
                else
                {
                    token.Append('u');
                }
                break;
            default:
                // \" \\ \/ and any other escaped character stand for themselves.
                token.Append(e);
                break;
        }
        return i;
    }
}
