/*
 * Checks how SafeXml treats document text through its throwing forms, Parse and ParseDocument, and
 * through TryParse, which answers false with a message. Each test passes in literal text and looks
 * at the result or the XmlException, so the tests share no state.
 */
using System.Xml;
using Mahjong.Engine.Xml;

namespace Mahjong.Engine.Tests.Xml;

public sealed class SafeXmlTests
{
    [Theory]
    [InlineData("<!DOCTYPE a [<!ENTITY e \"boom\">]><a>&e;</a>")]
    [InlineData("<!DOCTYPE a SYSTEM \"file:///etc/passwd\"><a/>")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\"><!ENTITY lol2 \"&lol;&lol;&lol;\">]><lolz>&lol2;</lolz>")]
    public void A_document_with_a_DTD_is_refused_by_every_form(string text)
    {
        // ThrowsAny also accepts types derived from XmlException, where Throws would demand that
        // exact type.
        Assert.ThrowsAny<XmlException>(() => SafeXml.Parse(text));
        Assert.ThrowsAny<XmlException>(() => SafeXml.ParseDocument(text));
        Assert.False(SafeXml.TryParse(text, out var doc, out var error));
        Assert.Null(doc);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_plain_document_reads_in_both_forms()
    {
        const string text = "<?xml version=\"1.0\" encoding=\"utf-8\"?><gdpr><title> Hello </title><yes>Yes</yes></gdpr>";
        // The spaces round Hello must survive, so trimming inside SafeXml would break this line.
        Assert.Equal(" Hello ", SafeXml.Parse(text).Root!.Element("title")!.Value);
        Assert.Equal("Yes", SafeXml.ParseDocument(text).SelectSingleNode("//yes")!.InnerText);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<a><b></a>")]
    public void Empty_or_malformed_text_is_a_failure_not_an_exception(string? text)
    {
        Assert.False(SafeXml.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Theory]
    // a document, the bounds of depth and elements, whether it reads
    [InlineData("<a><b/><b/></a>", 2, 3, true)]
    [InlineData("<a><b><c/></b></a>", 2, 3, false)]
    [InlineData("<a><b/><b/><b/></a>", 2, 3, false)]
    [InlineData("<a>text</a>", 1, 1, true)]
    public void The_bounded_form_refuses_a_document_past_its_depth_or_element_count(string text, int depth, int elements, bool reads)
    {
        // Both bounds are inclusive and the root counts: two b elements inside a make depth 2 and
        // 3 elements, which passes at 2 and 3, while a third b makes 4 elements and fails.
        if (reads)
        {
            Assert.NotNull(SafeXml.Parse(text, depth, elements).Root);
        }
        else
        {
            Assert.ThrowsAny<XmlException>(() => SafeXml.Parse(text, depth, elements));
        }
    }
}
