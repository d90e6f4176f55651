using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vitaro.Server.Tests.Fuzz;

/// <summary>
/// Seeded mutations of a valid input: structural ones on its JSON (values of other kinds, extreme
/// numbers and texts, deep nesting, members dropped, doubled or renamed) and byte-level ones on its
/// text (flips, cuts, insertions). The same seed gives the same inputs, so every case can be replayed.
/// </summary>
internal sealed class Mutator(int seed)
{
    private readonly Random _random = new(seed);

    private static readonly string[] Texts =
    [
        "", " ", "\0", "\u200B", "\uFEFF", "\uD800", "\uDFFF", "😀", "a<b@c.de>", "x@evil.org,victim", "' OR 1=1 --", "%", "_", "\\",
        "../../etc/passwd", "..", "section_101.json", "quizdata", "NaN", "-1", "2147483648", "1e309", "0x10", "20261310090000",
        "yyyyMMddHHmmss", "<script>", "\r\n", new string('a', 5000), new string('€', 3000),
    ];

    private static readonly JsonNode?[] Values =
    [
        null, true, false, 0, -1, int.MaxValue, int.MinValue, long.MaxValue, 1.5, -0.0, 1e308,
        JsonValue.Create(decimal.MaxValue),
    ];

    public string Next(string input)
    {
        return _random.Next(10) switch
        {
            < 6 => Structural(input) ?? Bytes(input),
            < 9 => Bytes(input),
            _ => Structural(Bytes(input)) ?? Bytes(input),
        };
    }

    private string? Structural(string input)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(input); }
        catch (JsonException) { return null; }
        if (root is null) return null;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        JsonNode target = nodes[_random.Next(nodes.Count)];
        switch (_random.Next(7))
        {
            case 0 when target is JsonObject o && o.Count > 0:
                o.Remove(o.ElementAt(_random.Next(o.Count)).Key);
                break;
            case 1 when target is JsonObject o && o.Count > 0:
            {
                var (key, value) = o.ElementAt(_random.Next(o.Count));
                o.Remove(key);
                o[key.ToUpperInvariant() + (_random.Next(2) == 0 ? "" : "x")] = value;
                break;
            }
            case 2 when target is JsonArray a:
                for (int i = _random.Next(1, 50); i > 0; i--) a.Add(a.Count > 0 ? a[_random.Next(a.Count)]?.DeepClone() : RandomValue());
                break;
            case 3:
                Replace(target, Deep(_random.Next(2, 200)));
                break;
            default:
                if (target.Parent is null) return RandomValue()?.ToJsonString() ?? "null";
                Replace(target, RandomValue());
                break;
        }
        return root.ToJsonString();
    }

    private string Bytes(string input)
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(input));
        int edits = _random.Next(1, 6);
        for (int i = 0; i < edits; i++)
        {
            int at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
            switch (_random.Next(4))
            {
                case 0 when bytes.Count > 0: bytes[at] = (byte)_random.Next(256); break;
                case 1 when bytes.Count > 0: bytes.RemoveRange(at, Math.Min(bytes.Count - at, _random.Next(1, 20))); break;
                case 2: bytes.InsertRange(at, Encoding.UTF8.GetBytes(Texts[_random.Next(Texts.Length)])); break;
                default: bytes.InsertRange(at, "{[\",:]}\\"u8.ToArray().Skip(_random.Next(8)).Take(1)); break;
            }
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private JsonNode? RandomValue()
        => _random.Next(3) == 0 ? Values[_random.Next(Values.Length)]?.DeepClone() : JsonValue.Create(Texts[_random.Next(Texts.Length)]);

    private static JsonNode Deep(int depth)
    {
        JsonNode node = new JsonArray();
        for (int i = 0; i < depth; i++) node = i % 2 == 0 ? new JsonArray(node) : new JsonObject { ["data"] = node };
        return node;
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v is not null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v is not null) Collect(v, into); }
    }

    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = with; break;
            case JsonArray a: a[target.GetElementIndex()] = with; break;
        }
    }

    /// <summary>The payload's wire forms: the app's Base64, or something that is not quite it.</summary>
    public string Encode(string json)
    {
        string b64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        return _random.Next(12) switch
        {
            0 => b64.TrimEnd('='),
            1 => b64 + "=",
            2 => b64.Replace('+', '-').Replace('/', '_'),
            3 => json,
            4 => b64.Insert(_random.Next(b64.Length + 1), "%00"),
            5 => b64.Insert(_random.Next(b64.Length + 1), " "),
            _ => b64,
        };
    }
}
