using System.Reflection;
using Vitaro.Tests.Support;

namespace Vitaro.Tests.Architecture;

/// <summary>
/// Which folder of the app may use which, and which project may reference which, read from the
/// built assemblies. A new edge is either added to the table below (a reviewed decision) or is a
/// mistake the test catches.
/// </summary>
public sealed class LayerTests
{
    /// <summary>Folder of <c>src/Vitaro</c> → the other app folders its types may use. The engine,
    /// the runtime and a folder's own types are always allowed.</summary>
    private static readonly Dictionary<string, string[]> allowed = new()
    {
        ["(root)"] = ["analytics", "app", "app/automation", "layout", "mascot", "net", "quiz", "social", "storage"],
        ["account"] = ["(root)", "analytics", "app", "layout", "loca", "mascot", "net", "quiz", "quiz/QuizFiles", "tutorial", "ui"],
        ["analytics"] = ["(root)"],
        ["app"] = ["(root)", "account", "analytics", "layout", "loca", "quiz", "ui"],
        ["app/automation"] = ["app"],
        ["app/ui"] = ["loca"],
        ["layout"] = ["account", "analytics", "app", "app/ui", "loca", "mascot", "net", "quiz", "screens", "social", "storage", "tutorial", "ui"],
        ["loca"] = ["(root)", "loca/BrimworkTools"],
        ["loca/BrimworkTools"] = [],
        ["mascot"] = ["(root)", "account", "analytics", "app", "loca", "net", "quiz", "ui"],
        ["net"] = ["(root)", "account", "analytics", "app", "quiz", "quiz/QuizFiles", "social", "storage"],
        ["quiz"] = ["(root)", "account", "analytics", "app", "loca", "net", "quiz/QuizFiles", "storage"],
        ["quiz/QuizFiles"] = ["account", "analytics", "quiz", "storage"],
        ["screens"] = ["(root)", "account", "analytics", "app", "layout", "loca", "mascot", "net", "quiz", "quiz/QuizFiles", "social", "storage", "tutorial", "ui"],
        ["social"] = ["(root)", "account", "analytics", "app", "layout", "loca", "mascot", "net", "quiz", "quiz/QuizFiles", "screens", "storage", "ui"],
        ["storage"] = ["(root)"],
        ["tutorial"] = ["(root)", "layout", "loca", "ui"],
        ["ui"] = ["(root)", "account", "app", "app/ui", "layout", "loca", "mascot", "net", "quiz", "screens", "social"],
    };

    /// <summary>Edges that stay out whatever the table says: the server client knows no screen,
    /// no UI, no mascot and no layout; the localisation library stands alone.</summary>
    private static readonly (string from, string to)[] never =
    [
        ("net", "ui"), ("net", "screens"), ("net", "mascot"), ("net", "layout"),
        ("loca/BrimworkTools", "*"),
    ];

    /// <summary>Project → the projects of ours it may reference.</summary>
    private static readonly Dictionary<string, string[]> projects = new()
    {
        ["Vitaro.Engine"] = [],
        ["Vitaro.Engine.Raylib"] = ["Vitaro.Engine"],
        ["Vitaro.Server"] = [],
        ["Vitaro"] = ["Vitaro.Engine", "Vitaro.Engine.Raylib", "Vitaro.Server"],
    };

    private static readonly Assembly app = typeof(Vitaro.App.AppBoot).Assembly;

    /// <summary>The app folder a namespace stands for ("Vitaro.App.Automation" → "app/automation").</summary>
    internal static string? Folder(string? ns) => ns switch
    {
        "Vitaro" => "(root)",
        "QuizFiles" => "quiz/QuizFiles",
        "BrimworkTools" => "loca/BrimworkTools",
        _ when ns != null && ns.StartsWith("Vitaro.", StringComparison.Ordinal) =>
            ns["Vitaro.".Length..].Replace('.', '/').ToLowerInvariant(),
        _ => null,
    };

    /// <summary>Every use of one app folder by another: (from, to) → one example "A uses B".</summary>
    internal static Dictionary<(string from, string to), string> FolderEdges(Assembly assembly)
    {
        var edges = new Dictionary<(string, string), string>();
        foreach (var type in assembly.GetTypes())
        {
            string? from = Folder(TypeUses.Owner(type).Namespace);
            if (from == null) continue;
            foreach (var used in TypeUses.Of(type))
            {
                if (used.Assembly != assembly) continue;
                string? to = Folder(TypeUses.Owner(used).Namespace);
                if (to == null || to == from) continue;
                edges.TryAdd((from, to), $"{TypeUses.Owner(type).FullName} uses {used.FullName}");
            }
        }
        return edges;
    }

    [Fact]
    public void EveryAppFolderUsesOnlyTheFoldersTheTableAllows()
    {
        var edges = FolderEdges(app);
        var unknown = edges.Keys.Select(e => e.from).Where(f => !allowed.ContainsKey(f)).Distinct().ToList();
        Assert.True(unknown.Count == 0, "folders missing from the table: " + string.Join(", ", unknown));
        var wrong = edges.Where(e => !allowed[e.Key.from].Contains(e.Key.to))
            .Select(e => $"{e.Key.from} → {e.Key.to}: {e.Value}").OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.True(wrong.Count == 0, "edges the table does not allow:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void TheTableAndTheAssemblyKeepTheFixedRules()
    {
        var edges = FolderEdges(app);
        var broken = new List<string>();
        foreach (var (from, to) in never)
        {
            foreach (var target in allowed.Keys.Where(k => k != from && (to == "*" || k == to)))
            {
                if (allowed[from].Contains(target)) broken.Add($"the table allows {from} → {target}");
                if (edges.TryGetValue((from, target), out var example)) broken.Add($"{from} → {target}: {example}");
            }
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Fact]
    public void EachProjectReferencesOnlyTheProjectsOfOursItMay()
    {
        var wrong = new List<string>();
        foreach (var (name, may) in projects)
        {
            var assembly = Assembly.Load(name);
            var ours = assembly.GetReferencedAssemblies().Select(r => r.Name!)
                .Where(n => n == "Vitaro" || n.StartsWith("Vitaro.", StringComparison.Ordinal));
            wrong.AddRange(ours.Where(n => !may.Contains(n)).Select(n => $"{name} references {n}"));
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
