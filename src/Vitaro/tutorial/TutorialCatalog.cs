using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Tutorial;

/// <summary>
/// The steps of the walk from the scene data ("data/tutorial.json"): per step its id, cut-out,
/// screen, the element it sits on (a path from the screen's root), the cut-out's element (a path
/// from there), its predecessor and delay. <see cref="Attach"/> puts the step components on the
/// screens; rows naming an unknown screen or element are skipped with a warning.
/// </summary>
public static class TutorialCatalog
{
    public const string resourceName = "data/tutorial.json";

    public sealed class Row
    {
        public string tutorialID = "";
        public string type = "";
        public string screen = "";
        public string element = "";
        public string target = "";
        public string prevTutorialStep = "";
        public float delay;
        /// <summary>The cut-out's element comes from the question screen after an answer.</summary>
        public bool question;
    }

    sealed class File
    {
        public Row[]? data = null;
    }

    static Row[]? loaded;

    /// <summary>The rows of the shipped file (read once).</summary>
    public static Row[] Rows => loaded ??= Parse(AppResources.ReadBytes(resourceName));

    public static IEnumerable<string> AllIds() => Rows.Select(r => r.tutorialID);

    public static Row[] Parse(byte[]? bytes)
    {
        if (bytes == null)
        {
            Log.Error("TutorialCatalog: " + resourceName + " missing");
            return Array.Empty<Row>();
        }
        try
        {
            var file = Json.FromJson<File>(System.Text.Encoding.UTF8.GetString(bytes));
            var rows = new List<Row>();
            foreach (var row in file.data ?? Array.Empty<Row>())
            {
                if (row == null || string.IsNullOrEmpty(row.tutorialID) || !Enum.TryParse<MaskType>(row.type, false, out var type) || !Enum.IsDefined(type))
                {
                    Log.Warning("TutorialCatalog: step skipped: " + (row?.tutorialID ?? "(null)") + " has no id or an unknown type");
                    continue;
                }
                rows.Add(row);
            }
            return rows.ToArray();
        }
        catch (ArgumentException e)
        {
            Log.Error("TutorialCatalog: unreadable: " + e.Message);
            return Array.Empty<Row>();
        }
    }

    /// <summary>Puts one step component per row on its screen's element; returns the steps placed.</summary>
    public static List<TutorialStep> Attach(IEnumerable<IScreen> screens, IEnumerable<Row>? rows = null)
    {
        var byId = new Dictionary<string, IScreen>();
        foreach (var screen in screens)
            if (screen != null)
                byId.TryAdd(screen.id.ToString(), screen);
        var placed = new List<TutorialStep>();
        // A step that cannot be placed hands its place in the order to its successors.
        var skipped = new Dictionary<string, string>(StringComparer.Ordinal);
        string Predecessor(string id)
        {
            for (int hops = 0; !string.IsNullOrEmpty(id) && skipped.TryGetValue(id, out var before) && hops < 100; hops++)
                id = before;
            return id ?? "";
        }
        foreach (var row in rows ?? Rows)
        {
            var element = byId.TryGetValue(row.screen, out var screen)
                ? TutorialStep.Resolve(screen.transform, row.element, activeOnly: false)
                : null;
            if (element == null)
            {
                Log.Warning("TutorialCatalog: no element '" + row.element + "' on screen " + row.screen + " for step " + row.tutorialID);
                skipped[row.tutorialID] = row.prevTutorialStep ?? "";
                continue;
            }
            var type = Enum.Parse<MaskType>(row.type);
            TutorialStep step = row.question ? element.gameObject.AddComponent<QuestionTutorialStep>() : element.gameObject.AddComponent<TutorialStep>();
            step.stepData = new TutorialStepData(row.tutorialID, type, row.question ? null : element);
            step.prevTutorialStep = Predecessor(row.prevTutorialStep ?? "");
            step.delay = row.delay;
            step.targetPath = row.question ? "" : row.target ?? "";
            placed.Add(step);
        }
        return placed;
    }
}
