using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Vitaro.Tests.Support;

/// <summary>
/// Reads an XML property list as macOS would, strictly: the plist 1.0 DOCTYPE, one top-level
/// value, dicts of key/value pairs with unique keys, and only the value elements of Apple's DTD.
/// Anything else throws, so a test sees a file macOS would refuse.
/// </summary>
public static class PlistReader
{
    /// <returns>string, long, double, bool, byte[] (data), List&lt;object&gt; or Dictionary&lt;string, object&gt;</returns>
    public static object Read(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var doc = XDocument.Load(reader);
        if (doc.DocumentType is not { Name: "plist", PublicId: "-//Apple//DTD PLIST 1.0//EN" })
            throw new InvalidDataException("no plist 1.0 DOCTYPE");
        var root = doc.Root!;
        if (root.Name != "plist" || (string?)root.Attribute("version") != "1.0" || root.Elements().Count() != 1)
            throw new InvalidDataException("the root is not <plist version=\"1.0\"> with one value");
        return Value(root.Elements().Single());
    }

    public static Dictionary<string, object> ReadDict(string text) =>
        Read(text) as Dictionary<string, object> ?? throw new InvalidDataException("the top-level value is no dict");

    private static object Value(XElement e)
    {
        if (e.Name.NamespaceName.Length > 0) throw new InvalidDataException("namespaced element " + e.Name);
        switch (e.Name.LocalName)
        {
            case "string": return Leaf(e);
            case "integer": return long.Parse(Leaf(e), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            case "real": return double.Parse(Leaf(e), CultureInfo.InvariantCulture);
            case "true": Empty(e); return true;
            case "false": Empty(e); return false;
            case "data": return Convert.FromBase64String(Leaf(e));
            case "date": return Leaf(e);
            case "array": return e.Elements().Select(Value).ToList();
            case "dict":
                var items = e.Elements().ToList();
                if (items.Count % 2 != 0) throw new InvalidDataException("a dict with a key and no value");
                var dict = new Dictionary<string, object>(StringComparer.Ordinal);
                for (int i = 0; i < items.Count; i += 2)
                {
                    if (items[i].Name != "key") throw new InvalidDataException("expected <key>, found " + items[i].Name);
                    if (!dict.TryAdd(Leaf(items[i]), Value(items[i + 1]))) throw new InvalidDataException("duplicate key " + items[i].Value);
                }
                return dict;
            default: throw new InvalidDataException("not a property list element: " + e.Name);
        }
    }

    private static string Leaf(XElement e) =>
        e.HasElements ? throw new InvalidDataException("<" + e.Name + "> holds elements") : e.Value;

    private static void Empty(XElement e)
    {
        if (!e.IsEmpty && e.Value.Length > 0) throw new InvalidDataException("<" + e.Name + "> is not empty");
    }
}
