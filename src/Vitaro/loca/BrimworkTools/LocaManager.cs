using System.Text;
using System.Xml;
using Vitaro.Engine.Data;
using Vitaro.Engine.UI;

namespace BrimworkTools;

/// <summary>
/// Reads, looks up, edits and writes one XML localisation table:
/// &lt;language id="de"&gt;&lt;Group&gt;&lt;ID&gt;text&lt;/ID&gt;…&lt;/Group&gt;&lt;characterset&gt;…&lt;/characterset&gt;&lt;/language&gt;.
/// </summary>
public sealed class LocaManager : ILocaManager, ILocaEdit
{
    public const char KeySplitter = '.';
    const string RootName = "language";
    const string LocaleAttribute = "id";
    const string CharacterSetName = "characterset";

    public string currentLocale = "";
    public readonly Dictionary<string, LocaGroup> locaGroup = new(StringComparer.Ordinal);
    public string? usedCharacters;

    public override string CurrentLocale => currentLocale;

    public override int NumEntries
    {
        get
        {
            var n = 0;
            foreach (var g in locaGroup.Values)
                n += g.NumEntries;
            return n;
        }
    }

    public override string? this[string key]
    {
        get
        {
            if (string.IsNullOrEmpty(key))
                return null;
            var parts = key.Split(KeySplitter);
            if (parts.Length < 2)
                return null;
            return locaGroup.TryGetValue(parts[0], out var g) ? g[parts[1]] : null;
        }
    }

    public override bool Load(string filename)
    {
        Clear();
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(filename, SafeSettings());
            doc.Load(reader);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return Read(doc);
    }

    public override bool LoadFromText(byte[] xmlBytes)
    {
        Clear();
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            // StreamReader detects a byte-order mark and reads UTF-8 otherwise.
            using var text = new StreamReader(new MemoryStream(xmlBytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            using var reader = XmlReader.Create(text, SafeSettings());
            doc.Load(reader);
        }
        catch (XmlException)
        {
            return false;
        }
        return Read(doc);
    }

    public override string GetUsedCharacterSet()
    {
        if (!string.IsNullOrEmpty(usedCharacters))
            return usedCharacters;
        var builder = new StringBuilder();
        var seen = new HashSet<char>();
        foreach (var g in locaGroup.Values)
            g.CollectUniqueCharacters(builder, seen);
        var chars = builder.ToString().ToCharArray();
        Array.Sort(chars);
        usedCharacters = new string(chars);
        return usedCharacters;
    }

    public override List<string> GetKeys()
    {
        var keys = new List<string>(NumEntries);
        foreach (var (name, g) in locaGroup)
        {
            foreach (var id in g.entries.Keys)
                keys.Add(name + KeySplitter + id);
        }
        return keys;
    }

    public override List<string>? GetKeys(string group) =>
        locaGroup.TryGetValue(group, out var g) ? g.GetIDs() : null;

    public List<string>? GetLocaIDs(string groupName) => GetKeys(groupName);

    public List<string> GetLocaGroupNames() => new(locaGroup.Keys);

    public bool Set(string key, string? value)
    {
        var parts = (key ?? "").Split(KeySplitter);
        var groupName = parts[0];
        if (groupName.Length == 0)
            return false;
        var id = parts.Length > 1 ? parts[1] : "";
        if (locaGroup.TryGetValue(groupName, out var g))
        {
            if (id.Length > 0)
                g.Set(id, value);
            else
                locaGroup.Remove(groupName);
            return true;
        }
        if (string.IsNullOrEmpty(value) || id.Length == 0)
            return false;
        var created = new LocaGroup(groupName);
        created.Set(id, value);
        locaGroup.Add(groupName, created);
        return true;
    }

    public void InitNewLocaTable(string locale)
    {
        currentLocale = locale;
        locaGroup.Clear();
    }

    public void Save(string filename)
    {
        using var stream = File.Create(filename);
        using var text = new StreamWriter(stream, new UTF8Encoding(false));
        text.Write(Declaration);
        text.Write('\n');
        WriteBody(text, indent: true);
    }

    public string SaveToText()
    {
        var text = new StringWriter();
        text.Write(Declaration);
        WriteBody(text, indent: false);
        return text.ToString();
    }

    // Written by hand: XmlWriter would spell the encoding "utf-8" (or "utf-16" for a string).
    const string Declaration = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>";

    void WriteBody(TextWriter output, bool indent)
    {
        var settings = new XmlWriterSettings { Indent = indent, OmitXmlDeclaration = true };
        using var writer = XmlWriter.Create(output, settings);
        BuildDocument().Save(writer);
    }

    XmlDocument BuildDocument()
    {
        var doc = new XmlDocument();
        var root = doc.CreateElement(RootName);
        root.SetAttribute(LocaleAttribute, currentLocale);
        doc.AppendChild(root);
        foreach (var (name, g) in locaGroup)
        {
            var node = doc.CreateElement(name);
            g.Save(doc, node);
            root.AppendChild(node);
        }
        if (!string.IsNullOrEmpty(usedCharacters))
        {
            var set = doc.CreateElement(CharacterSetName);
            set.InnerText = usedCharacters;
            root.AppendChild(set);
        }
        return doc;
    }

    bool Read(XmlDocument doc)
    {
        var root = doc.DocumentElement;
        if (root == null || root.Name != RootName)
            return false;
        currentLocale = root.GetAttribute(LocaleAttribute);
        foreach (XmlNode child in root.ChildNodes)
        {
            if (child.NodeType != XmlNodeType.Element)
                continue;
            if (child.Name == CharacterSetName)
            {
                usedCharacters = child.InnerText;
                continue;
            }
            var g = new LocaGroup(child.Name);
            g.Load(child);
            locaGroup[child.Name] = g;
        }
        return true;
    }

    void Clear()
    {
        currentLocale = "";
        locaGroup.Clear();
        usedCharacters = null;
    }

    // Tables are app resources, but never let a table pull in external entities.
    static XmlReaderSettings SafeSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };
}
