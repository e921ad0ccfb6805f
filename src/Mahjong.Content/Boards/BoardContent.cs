using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Mahjong.Engine.Logging;

namespace Mahjong.Content.Boards;

/// <summary>
/// The board data the game ships (content/boards, built into this assembly): the section resources by name
/// ("BoardsData0_0" … and "BoardsDataInitial10") and the two count files as text. A section is read once and
/// kept while anything uses it (read again after that: paging through every board must not keep all 6,000
/// layouts); a damaged one stays missing. Records are immutable, so callers copy what they change.
/// </summary>
public static class BoardContent
{
    private const string ResourcePrefix = "boards/";

    private static readonly Assembly ContentAssembly = typeof(BoardContent).Assembly;
    // A damaged section is kept as none, so that it is reported once.
    private static readonly ConcurrentDictionary<string, WeakReference<BoardSection>?> Sections = new(StringComparer.Ordinal);
    private static readonly Lock LoadLock = new();
    private static readonly Lazy<IReadOnlyList<string>> AllNames = new(ListNames);

    /// <summary>Every board resource name (sections and count files), in ordinal order.</summary>
    public static IReadOnlyList<string> Names => AllNames.Value;

    /// <summary>The numbered sections, in level order ("BoardsData0_0", "BoardsData0_1", …).</summary>
    public static IReadOnlyList<string> NumberedSectionNames
    {
        get
        {
            var names = new List<string>();
            for (var i = 0; Contains(BoardSectionNames.ForSection(i)); i++)
            {
                names.Add(BoardSectionNames.ForSection(i));
            }
            return names;
        }
    }

    public static bool Contains(string name) => ContentAssembly.GetManifestResourceInfo(ResourceName(name)) is not null;

    /// <summary>
    /// The section of that resource name. False when there is none, or when its file is damaged (logged once as
    /// an error naming the line; the section then counts as missing).
    /// </summary>
    public static bool TryGetSection(string name, [NotNullWhen(true)] out BoardSection? section)
    {
        section = null;
        // Only names that exist are kept, so asking for arbitrary names cannot grow the cache.
        if (!Contains(name))
        {
            return false;
        }
        if (Kept(name, out section) is { } answer)
        {
            return answer;
        }
        // One reader loads at a time: two readers that both missed would each keep a copy, the later one replacing
        // the earlier in the table while the earlier is still in use.
        lock (LoadLock)
        {
            if (Kept(name, out section) is { } again)
            {
                return again;
            }
            section = Load(name);
            Sections[name] = section is null ? null : new WeakReference<BoardSection>(section);
            return section is not null;
        }
    }

    // The table's answer for that name: true with the section still in use, false for a damaged one, none when
    // it was never read or is no longer in use.
    private static bool? Kept(string name, out BoardSection? section)
    {
        section = null;
        if (!Sections.TryGetValue(name, out var kept))
        {
            return null;
        }
        if (kept is null)
        {
            return false;
        }
        return kept.TryGetTarget(out section) ? true : null;
    }

    /// <summary>The text of a board resource (the count files, or a section's raw text); none when missing.</summary>
    public static string? GetText(string name)
    {
        using var stream = ContentAssembly.GetManifestResourceStream(ResourceName(name));
        if (stream is null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static BoardSection? Load(string name)
    {
        if (name == BoardSectionNames.LevelCountFile || name == BoardSectionNames.TileCountsFile)
        {
            return null;
        }
        return ParseOrReport(name, GetText(name));
    }

    /// <summary>The section in the text; none when there is no text, or when it is damaged (logged as an error).</summary>
    internal static BoardSection? ParseOrReport(string name, string? text)
    {
        if (text is null)
        {
            return null;
        }
        try
        {
            return BoardSectionFormat.Parse(name, text);
        }
        catch (FormatException e)
        {
            Log.Error("BoardContent::TryGetSection " + name + " is damaged: " + e.Message);
            return null;
        }
    }

    private static string ResourceName(string name) => ResourcePrefix + name + BoardSectionFormat.FileExtension;

    private static IReadOnlyList<string> ListNames() =>
        [.. ContentAssembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(BoardSectionFormat.FileExtension, StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..^BoardSectionFormat.FileExtension.Length])
            .Order(StringComparer.Ordinal)];
}
