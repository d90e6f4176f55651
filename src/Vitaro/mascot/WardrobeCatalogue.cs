using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.Rendering;


namespace Vitaro.Mascot;

/// <summary>
/// The clothing catalogue from the scene data ("data/wardrobe.json"): one row per item with its
/// name, character, category, body part, price, default flag and colours. Rows that do not make
/// a usable item are skipped with a warning; the pictures are drawn by the layout.
/// </summary>
public static class WardrobeCatalogue
{
    public const string resourceName = "data/wardrobe.json";

    public sealed class Row
    {
        public string name = "";
        public string character = "";
        public string type = "";
        public string target = "";
        public int price;
        public bool isDefault;
        public string[] colors = [];
    }

    sealed class File
    {
        public Row[]? data = null;
    }

    public static List<LumoDesigner.Design> Load() => Parse(AppResources.ReadBytes(resourceName));

    public static List<LumoDesigner.Design> Parse(byte[]? bytes)
    {
        var items = new List<LumoDesigner.Design>();
        if (bytes == null)
        {
            Log.Error("WardrobeCatalogue: " + resourceName + " missing");
            return items;
        }
        File file;
        try
        {
            file = Json.FromJson<File>(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Error("WardrobeCatalogue: unreadable: " + e.Message);
            return items;
        }
        var names = new HashSet<string>();
        foreach (var row in file.data ?? [])
        {
            if (row == null)
                continue;
            if (ToDesign(row) is not { } design)
                continue;
            if (!names.Add(design.name))
            {
                Log.Warning("WardrobeCatalogue: item " + design.name + " listed twice; the first counts");
                continue;
            }
            items.Add(design);
        }
        return items;
    }

    static LumoDesigner.Design? ToDesign(Row row)
    {
        string what = "WardrobeCatalogue: item " + row.name + ": ";
        // The name is a field of the stored text, so it cannot hold its separators.
        if (string.IsNullOrWhiteSpace(row.name) || row.name.IndexOfAny([LumoDesigner.entrySeparator, LumoDesigner.fieldSeparator]) >= 0)
        {
            Log.Warning(what + "name missing or holds ',' or '|'");
            return null;
        }
        if (!Enum.TryParse<CharType>(row.character, false, out var character) || character == CharType.None || !Enum.IsDefined(character))
        {
            Log.Warning(what + "unknown character " + row.character);
            return null;
        }
        if (!Enum.TryParse<Wardrobe.ClothingType>(row.type, false, out var type) || type == Wardrobe.ClothingType.All || !Enum.IsDefined(type))
        {
            Log.Warning(what + "unknown clothing type " + row.type);
            return null;
        }
        var materials = new List<Material>();
        foreach (var hex in row.colors ?? [])
        {
            if (!Color.TryParseHtml(hex ?? "", out var color))
            {
                Log.Warning(what + "colour " + hex + " is not #RRGGBB");
                return null;
            }
            materials.Add(new Material(row.name + "/" + materials.Count, color));
        }
        if (materials.Count == 0)
        {
            Log.Warning(what + "no colours");
            return null;
        }
        return new LumoDesigner.Design
        {
            name = row.name,
            targetChar = character,
            type = type,
            targetName = row.target ?? "",
            price = Math.Max(0, row.price),
            isDefault = row.isDefault,
            isBought = row.isDefault,
            mat = materials,
        };
    }
}
