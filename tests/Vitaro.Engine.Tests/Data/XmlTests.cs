using System.Text;
using System.Xml.Linq;
using Vitaro.Engine.Data;

namespace Vitaro.Engine.Tests.Data;

public class XmlTests
{
    [Fact]
    public void Round_trips_a_document_with_umlauts()
    {
        var doc = new XDocument(new XElement("language", new XAttribute("id", "de"),
            new XElement("group", new XAttribute("name", "Default"), new XElement("entry", "Größe & „Maß“"))));
        string text = Xml.ToText(doc);

        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", text);
        var back = Xml.Parse(Encoding.UTF8.GetBytes(text));
        Assert.Equal("Größe & „Maß“", back.Root!.Element("group")!.Element("entry")!.Value);
        Assert.Equal("de", Xml.Parse(text).Root!.Attribute("id")!.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<language>")]
    [InlineData("<a></b>")]
    [InlineData("not xml")]
    [InlineData("<!DOCTYPE a [<!ENTITY x \"xx\">]><a>&x;</a>")]
    [InlineData("<!DOCTYPE a SYSTEM \"file:///etc/passwd\"><a/>")]
    public void Malformed_text_and_document_types_are_argument_errors(string text)
    {
        Assert.Throws<ArgumentException>(() => Xml.Parse(text));
        Assert.Throws<ArgumentException>(() => Xml.Parse(Encoding.UTF8.GetBytes(text)));
    }
}
