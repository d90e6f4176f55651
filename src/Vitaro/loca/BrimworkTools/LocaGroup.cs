using System.Text;
using System.Xml;
using Vitaro.Engine.UI;

namespace BrimworkTools;

/// <summary>One named group of texts of a table.</summary>
public sealed class LocaGroup
{
    public readonly string group;
    public readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);

    public LocaGroup(string group) => this.group = group;

    public int NumEntries => entries.Count;

    public string? this[string key] => entries.TryGetValue(key, out var text) ? text : null;

    /// <summary>Replaces the entries by the child elements of <paramref name="node"/>.</summary>
    public void Load(XmlNode node)
    {
        entries.Clear();
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child.NodeType == XmlNodeType.Element)
                entries[child.Name] = child.InnerText;
        }
    }

    /// <summary>Appends one element per entry to <paramref name="node"/>.</summary>
    public void Save(XmlDocument document, XmlNode node)
    {
        foreach (var (id, text) in entries)
        {
            var element = document.CreateElement(id);
            element.InnerText = text;
            node.AppendChild(element);
        }
    }

    /// <summary>An empty or missing value removes the entry; otherwise it is added or replaced.</summary>
    public void Set(string key, string? value)
    {
        if (string.IsNullOrEmpty(value))
            entries.Remove(key);
        else
            entries[key] = value;
    }

    public List<string> GetIDs() => new(entries.Keys);

    /// <summary>Appends every character not yet in <paramref name="builder"/>, in the order met.</summary>
    public void CollectUniqueCharacters(StringBuilder builder, HashSet<char> seen)
    {
        foreach (var text in entries.Values)
        {
            foreach (var c in text)
            {
                if (seen.Add(c))
                    builder.Append(c);
            }
        }
    }
}
