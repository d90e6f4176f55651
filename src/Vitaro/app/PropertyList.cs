using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Vitaro.App;

/// <summary>
/// Apple's XML property lists (a launch agent, an app bundle's Info.plist): written through an XML
/// writer, so every value is escaped, and read back without ever fetching the DTD they name.
/// </summary>
public static class PropertyList
{
    public const string publicId = "-//Apple//DTD PLIST 1.0//EN";
    public const string systemId = "http://www.apple.com/DTDs/PropertyList-1.0.dtd";

    /// <summary>A property list whose top level is one dict; <paramref name="entries"/> writes its keys and values.</summary>
    public static string Write(Action<XmlWriter> entries)
    {
        var sb = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) };
        using (var w = XmlWriter.Create(new Utf8StringWriter(sb), settings))
        {
            w.WriteStartDocument();
            w.WriteDocType("plist", publicId, systemId, null);
            w.WriteStartElement("plist");
            w.WriteAttributeString("version", "1.0");
            w.WriteStartElement("dict");
            entries(w);
            w.WriteEndElement();
            w.WriteEndElement();
            w.WriteEndDocument();
        }
        // Empty elements as Apple writes them, without the writer's space before "/>" (a value
        // cannot look like this: its "<" is escaped).
        return sb.ToString().Replace("<true />", "<true/>", StringComparison.Ordinal).Replace("<false />", "<false/>", StringComparison.Ordinal);
    }

    public static void String(XmlWriter w, string key, string value)
    {
        w.WriteElementString("key", key);
        w.WriteElementString("string", value);
    }

    public static void Integer(XmlWriter w, string key, int value)
    {
        w.WriteElementString("key", key);
        w.WriteElementString("integer", value.ToString(CultureInfo.InvariantCulture));
    }

    public static void Boolean(XmlWriter w, string key, bool value)
    {
        w.WriteElementString("key", key);
        w.WriteStartElement(value ? "true" : "false");
        w.WriteEndElement();
    }

    /// <summary>The string values of the top-level dict in <paramref name="path"/>; null when the
    /// file is missing or no XML property list.</summary>
    public static Dictionary<string, string>? ReadStrings(string path)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var reader = XmlReader.Create(path, settings);
            var root = XDocument.Load(reader).Root;
            if (root?.Name != "plist" || root.Element("dict") is not { } dict) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var items = dict.Elements().ToList();
            for (int i = 0; i + 1 < items.Count; i += 2)
            {
                if (items[i].Name != "key") return null;
                if (items[i + 1].Name == "string") values[items[i].Value] = items[i + 1].Value;
            }
            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException) { return null; }
    }

    private sealed class Utf8StringWriter(StringBuilder sb) : StringWriter(sb, CultureInfo.InvariantCulture)
    {
        public override Encoding Encoding => new UTF8Encoding(false);
    }
}
