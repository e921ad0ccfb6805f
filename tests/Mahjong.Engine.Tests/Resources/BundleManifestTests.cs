/*
 * Compares two ways of reading a bundle manifest by feeding both the same JSON. The expected
 * result is not written down but computed with the reflection-based serializer, and
 * AssetBundleFormat.ReadManifest must match it. Outcome turns either a list of entries or a
 * failure into one string, so both sides can be compared directly. A second test compares the
 * written form in the same way.
 */
using System.Text;
using System.Text.Json;

namespace Mahjong.Engine.Tests.Resources;

/// <summary>The bundle manifest is read through the document reader exactly as the serializer read it.</summary>
public sealed class BundleManifestTests
{
    /// <summary>
    /// Camel case maps Entries to "entries", and matching stays case-sensitive by default, so
    /// "Entries" in a document is an unknown property.
    /// </summary>
    private static readonly JsonSerializerOptions Reflected = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>
    /// Covers valid lists, unknown and repeated properties, nulls, wrong casing, wrong value types
    /// and broken JSON. A new case needs only its text, because the serializer supplies the
    /// expectation.
    /// </summary>
    public static TheoryData<string> Manifests => new()
    {
        """{"entries":[{"name":"readme.txt","kind":"text"},{"name":"b.template","kind":"test-template"}]}""",
        """{"entries":[]}""",
        """{ "entries" : [ { "kind" : "text", "name" : "a", "extra" : [1, {"x": 2}] } ], "version": 3 }""",
        """{"entries":[{"name":"first","kind":"text"}],"entries":[{"name":"last","kind":"bytes"}]}""",
        """{"entries":[{"name":"a","name":"b","kind":"text"}]}""",
        """{"entries":[null,{"name":"a","kind":"text"}]}""",
        """{"entries":[{"name":null,"kind":"text"},{"kind":"text"}]}""",
        """{"Entries":[{"name":"a","kind":"text"}]}""",
        """{"entries":[{"Name":"a","Kind":"text"}]}""",
        """{"entries":[{"name":"\u00e9t\u00e9 \"quoted\"","kind":"text"}]}""",
        """{"entries":null}""",
        """{}""",
        """null""",
        """[]""",
        """{"entries":{}}""",
        """{"entries":[1]}""",
        """{"entries":[{"name":1,"kind":"text"}]}""",
        """{"entries":[{"name":"a","kind":true}]}""",
        """{"entries":[""",
        """not json""",
        "",
    };

    [Theory]
    [MemberData(nameof(Manifests))]
    public void A_manifest_reads_as_the_serializer_read_it(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        // A document of null and one without entries both end in the same exception, whose message
        // must equal the one ReadManifest gives.
        var expected = Outcome(() =>
            JsonSerializer.Deserialize<AssetBundleFormat.Manifest>(bytes, Reflected)?.Entries ?? throw new InvalidDataException("the manifest lists nothing"));

        var actual = Outcome(() => AssetBundleFormat.ReadManifest(bytes)!);

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void The_writer_still_writes_the_manifest_it_wrote()
    {
        var manifest = new AssetBundleFormat.Manifest([new("readme.txt", "text"), new("b.template", "test-template")]);

        var written = Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(manifest, AssetBundleFormat.ManifestJson));

        Assert.Equal(JsonSerializer.Serialize(manifest, Reflected), written);
    }

    // The entries, or which kind of failure: the bundle reports a JSON error and "lists nothing" alike, by its message.
    private static string Outcome(Func<IEnumerable<AssetBundleFormat.ManifestEntry?>> read)
    {
        try
        {
            // Joining inside the try runs a lazy sequence to its end here, so its failures are
            // caught too. A null entry gives "null", and one with only a kind gives "(none):text".
            return string.Join(" | ", read().Select(e => e is null ? "null" : $"{e.Name ?? "(none)"}:{e.Kind ?? "(none)"}"));
        }
        catch (JsonException)
        {
            // A fixed text stands in for the message, since the two readers may word a JSON error
            // differently.
            return "not JSON of that shape";
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }
}
