using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Vitaro.Server.Catalog;

/// <summary>Reads a content folder (quizdata/, announced.json, glossar/, sectionIcons/) into a <see cref="ContentBundle"/>.</summary>
internal static partial class ContentImporter
{
    private static readonly JsonSerializerOptions Compact = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    [GeneratedRegex(@"^section_([0-9]{1,9})\.json$")]
    private static partial Regex SectionFileName();

    /// <summary>Fails with <see cref="InvalidDataException"/> naming the file at fault; nothing is half-imported.</summary>
    public static ContentBundle Read(string dir, ICollection<string>? warnings = null)
    {
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"content folder not found: {dir}");
        var sections = new List<SectionHeader>();
        var files = new List<ContentFile>();
        var ids = new HashSet<int>();

        string quizdata = Path.Combine(dir, ContentFolders.Quizdata);
        var sectionFiles = new List<(int Id, string Path)>();
        foreach (string path in Files(quizdata, "*"))
        {
            Match m = SectionFileName().Match(Path.GetFileName(path));
            if (!m.Success) { warnings?.Add($"ignored {Relative(dir, path)}: not section_{{id}}.json"); continue; }
            sectionFiles.Add((int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), path));
        }
        foreach (var (id, path) in sectionFiles.OrderBy(s => s.Id))
        {
            byte[] bytes = File.ReadAllBytes(path);
            JsonObject header = ParseObject(bytes, Relative(dir, path));
            if (SectionId(header) != id)
                throw new InvalidDataException($"{Relative(dir, path)}: \"section\" is not {id}");
            var file = ContentFile.Of(ContentFolders.Quizdata, Path.GetFileName(path), bytes);
            header.Remove("subsections");
            header["hash"] = file.Hash;
            ids.Add(id);
            sections.Add(new SectionHeader(id, header.ToJsonString(Compact)));
            files.Add(file);
        }

        string announced = Path.Combine(dir, "announced.json");
        if (File.Exists(announced))
        {
            JsonObject root = ParseObject(File.ReadAllBytes(announced), "announced.json");
            foreach (JsonObject entry in DataArray(root, "announced.json"))
            {
                int id = SectionId(entry) ?? throw new InvalidDataException("announced.json: an entry lacks an integer \"section\"");
                if (!ids.Add(id)) throw new InvalidDataException($"announced.json: section {id} is already listed");
                entry.Remove("subsections");
                entry["hash"] = "";
                sections.Add(new SectionHeader(id, entry.ToJsonString(Compact)));
            }
        }

        files.Add(ContentFile.Of(ContentFolders.Glossar, ContentFolders.GlossarFile, MergeGlossary(dir)));

        foreach (string path in Files(Path.Combine(dir, ContentFolders.SectionIcons), "*.png"))
        {
            string name = Path.GetFileName(path);
            if (!ContentFolders.IsPlainFileName(name)) { warnings?.Add($"ignored icon {name}"); continue; }
            byte[] bytes = File.ReadAllBytes(path);
            if (!bytes.AsSpan().StartsWith(PngSignature)) throw new InvalidDataException($"{Relative(dir, path)}: not a PNG file");
            files.Add(ContentFile.Of(ContentFolders.SectionIcons, name, bytes));
        }
        return new ContentBundle(sections, files);
    }

    /// <summary>Glossary sources in file-name order; a later term replaces the earlier description in place.</summary>
    private static byte[] MergeGlossary(string dir)
    {
        var order = new List<string>();
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in Files(Path.Combine(dir, ContentFolders.Glossar), "*.json"))
        {
            string where = Relative(dir, path);
            foreach (JsonObject entry in DataArray(ParseObject(File.ReadAllBytes(path), where), where))
            {
                string word = Text(entry, "glossar_word") ?? throw new InvalidDataException($"{where}: an entry lacks \"glossar_word\"");
                string desc = Text(entry, "glossar_desc") ?? "";
                if (!terms.ContainsKey(word)) order.Add(word);
                terms[word] = desc;
            }
        }
        var data = new JsonArray();
        foreach (string word in order)
            data.Add(new JsonObject { ["glossar_word"] = word, ["glossar_desc"] = terms[word] });
        return Encoding.UTF8.GetBytes(new JsonObject { ["data"] = data }.ToJsonString(Compact));
    }

    private static IEnumerable<string> Files(string dir, string pattern)
        => Directory.Exists(dir)
            ? Directory.GetFiles(dir, pattern, SearchOption.TopDirectoryOnly).OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal)
            : [];

    private static JsonObject ParseObject(byte[] bytes, string where)
    {
        try
        {
            var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false }) as JsonObject
                ?? throw new InvalidDataException($"{where}: not a JSON object");
            RefuseDuplicates(root);
            return root;
        }
        catch (JsonException e) { throw new InvalidDataException($"{where}: {e.Message}"); }
        catch (ArgumentException e) { throw new InvalidDataException($"{where}: a member is given twice ({e.Message})"); }
    }

    /// <summary>Reads every object once: a member given twice throws here, inside the refusal above, not later.</summary>
    private static void RefuseDuplicates(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o: foreach (var (_, v) in o) RefuseDuplicates(v); break;
            case JsonArray a: foreach (JsonNode? v in a) RefuseDuplicates(v); break;
        }
    }

    private static IEnumerable<JsonObject> DataArray(JsonObject root, string where)
    {
        if (root["data"] is not JsonArray array) throw new InvalidDataException($"{where}: no \"data\" array");
        foreach (JsonNode? node in array)
            yield return node as JsonObject ?? throw new InvalidDataException($"{where}: a \"data\" element is not an object");
    }

    private static int? SectionId(JsonObject o)
        => o["section"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int id) ? id : null;

    private static string? Text(JsonObject o, string key)
        => o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static string Relative(string dir, string path) => Path.GetRelativePath(dir, path);
}
