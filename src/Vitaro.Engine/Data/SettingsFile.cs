using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vitaro.Engine.Data;

/// <summary>
/// The on-disk form of the settings: one JSON object with a map per value type,
/// <c>{"int":{…},"float":{…},"string":{…}}</c>.
/// </summary>
internal static class SettingsFile
{
    private sealed class Document
    {
        [JsonPropertyName("int")] public Dictionary<string, int>? Ints { get; set; }
        [JsonPropertyName("float")] public Dictionary<string, float>? Floats { get; set; }
        [JsonPropertyName("string")] public Dictionary<string, string>? Strings { get; set; }
    }

    // Non-finite floats are legal setting values; they are written as "NaN"/"Infinity".
    private static readonly JsonSerializerOptions Options = new()
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = true,
    };

    public static byte[] Serialize(SettingsValues values)
    {
        var doc = new Document { Ints = new(), Floats = new(), Strings = new() };
        foreach (var (key, value) in values.All)
        {
            switch (value)
            {
                case int i: doc.Ints[key] = i; break;
                case float f: doc.Floats[key] = f; break;
                case string s: doc.Strings[key] = s; break;
            }
        }
        return JsonSerializer.SerializeToUtf8Bytes(doc, Options);
    }

    /// <summary>Fills <paramref name="into"/>; throws <see cref="FormatException"/> when the bytes are not a settings file.</summary>
    public static void Parse(byte[] bytes, SettingsValues into)
    {
        Document? doc;
        try
        {
            doc = JsonSerializer.Deserialize<Document>(bytes, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException("settings file is not valid", e);
        }
        if (doc == null) throw new FormatException("settings file is empty");
        foreach (var (k, v) in doc.Ints ?? []) into.Set(k, v);
        foreach (var (k, v) in doc.Floats ?? []) into.Set(k, v);
        foreach (var (k, v) in doc.Strings ?? [])
        {
            if (v == null) throw new FormatException("settings file holds a null string");
            into.Set(k, v);
        }
    }
}
