using System.Xml;
using System.Xml.Linq;

namespace Mahjong.Engine.Xml;

/// <summary>
/// The one way the project reads XML: DTDs are refused and nothing outside the document is ever fetched,
/// so a document cannot expand entities or reach files and hosts.
/// </summary>
public static class SafeXml
{
    /// <summary>Settings for every reader: no DTD, no resolver, entity expansion capped.</summary>
    public static XmlReaderSettings CreateSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 1024,
        IgnoreProcessingInstructions = true,
        CloseInput = true,
    };

    public static XmlReader CreateReader(TextReader input) => XmlReader.Create(input, CreateSettings());

    public static XmlReader CreateReader(Stream input) => XmlReader.Create(input, CreateSettings());

    public static XmlReader CreateReader(string text) => CreateReader(new StringReader(text));

    /// <summary>Parses a document; throws <see cref="XmlException"/> for malformed text or a DTD.</summary>
    public static XDocument Parse(string text)
    {
        using var reader = CreateReader(text);
        return XDocument.Load(reader, LoadOptions.None);
    }

    /// <summary>
    /// Parses a document of at most <paramref name="maxDepth"/> levels of elements (the root is level 1) and
    /// <paramref name="maxElements"/> elements; throws <see cref="XmlException"/> past either bound, before the
    /// tree is built, so that a hostile document costs no more than reading it up to the bound.
    /// </summary>
    public static XDocument Parse(string text, int maxDepth, int maxElements)
    {
        using (var reader = CreateReader(text))
        {
            var elements = 0;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                {
                    continue;
                }
                if (reader.Depth >= maxDepth)
                {
                    throw new XmlException($"Elements are nested deeper than {maxDepth} levels.");
                }
                if (++elements > maxElements)
                {
                    throw new XmlException($"The document holds more than {maxElements} elements.");
                }
            }
        }
        return Parse(text);
    }

    /// <summary>Parses a document into the DOM form; the same rules as <see cref="Parse(string)"/>.</summary>
    public static XmlDocument ParseDocument(string text)
    {
        var document = new XmlDocument { XmlResolver = null };
        using var reader = CreateReader(text);
        document.Load(reader);
        return document;
    }

    /// <summary>Parses a document; false (and the reason) instead of an exception.</summary>
    public static bool TryParse(string? text, out XDocument? document, out string error)
    {
        document = null;
        error = "";
        if (string.IsNullOrEmpty(text))
        {
            error = "empty document";
            return false;
        }
        try
        {
            document = Parse(text);
            return true;
        }
        catch (XmlException e)
        {
            error = e.Message;
            return false;
        }
    }
}
