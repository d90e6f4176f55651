using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Vitaro.Engine.Data;

/// <summary>
/// Reads and writes XML documents (System.Xml). Document type declarations are refused, so a
/// file cannot pull in other files or expand entities without bound; text that is not
/// well-formed XML is an <see cref="ArgumentException"/>, like malformed JSON.
/// </summary>
public static class Xml
{
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    public static XDocument Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = new StringReader(text);
        return Load(reader);
    }

    /// <summary>Reads bytes in the encoding the document declares (UTF-8 when it declares none); a byte-order mark is honoured.</summary>
    public static XDocument Parse(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var stream = new MemoryStream(bytes, writable: false);
        using var xml = XmlReader.Create(stream, ReaderSettings);
        return Load(xml);
    }

    /// <summary>The document as UTF-8 text with a declaration, indented.</summary>
    public static string ToText(XDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true };
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, settings)) document.Save(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static XDocument Load(TextReader text)
    {
        using var xml = XmlReader.Create(text, ReaderSettings);
        return Load(xml);
    }

    private static XDocument Load(XmlReader xml)
    {
        try
        {
            return XDocument.Load(xml);
        }
        catch (XmlException e)
        {
            throw new ArgumentException($"not well-formed XML: {e.Message}", e);
        }
    }
}
