using System.Text.Json;
using Vitaro.IconGen;

// Draws one icon per section into CONTENT/sectionIcons. Sections come from the content folder
// (quizdata/*.json and announced.json, which give the icon name and theme) and from the
// pictogram table, so icons of planned sections exist before their files do.
//
//   Vitaro.IconGen [--content DIR] [--ids 101,102,...]

var contentDir = Path.Combine("src", "Vitaro.Server", "demo-content");
HashSet<int>? onlyIds = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length:
            contentDir = args[++i];
            break;
        case "--ids" when i + 1 < args.Length:
            onlyIds = [];
            foreach (var part in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!int.TryParse(part, out var id))
                {
                    Console.Error.WriteLine($"not a section id: {part}");
                    return 2;
                }
                onlyIds.Add(id);
            }
            break;
        default:
            Console.Error.WriteLine("usage: Vitaro.IconGen [--content DIR] [--ids 101,102,...]");
            return 2;
    }
}

if (!Directory.Exists(contentDir))
{
    Console.Error.WriteLine($"content folder not found: {contentDir}");
    return 1;
}

var sections = new SortedDictionary<int, (string Icon, int Theme)>();
foreach (var (id, entry) in IconTable.Sections)
    sections[id] = ($"section_{id}.png", entry.DefaultTheme);
try
{
    foreach (var header in SectionHeaders.Read(contentDir))
        sections[header.Id] = (header.Icon, header.Theme);
}
catch (Exception e) when (e is JsonException or InvalidDataException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

var iconDir = Path.Combine(contentDir, "sectionIcons");
Directory.CreateDirectory(iconDir);
foreach (var (id, (icon, theme)) in sections)
{
    if (onlyIds != null && !onlyIds.Contains(id))
        continue;
    if (icon != Path.GetFileName(icon) || !icon.EndsWith(".png", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"section {id}: icon \"{icon}\" is not a plain .png file name");
        return 1;
    }
    var entry = IconTable.Sections.GetValueOrDefault(id, IconTable.Fallback);
    var colour = IconRenderer.Hex(IconTable.ThemeColours[Math.Clamp(theme, 0, IconTable.ThemeColours.Length - 1)]);
    var pixels = IconRenderer.Render(colour, entry.Draw());
    File.WriteAllBytes(Path.Combine(iconDir, icon), PngWriter.Encode(IconRenderer.Size, IconRenderer.Size, pixels));
    Console.WriteLine($"sectionIcons/{icon}: section {id}, {entry.Motif}, theme {theme}");
}
return 0;
