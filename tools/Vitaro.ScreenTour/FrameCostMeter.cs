using System.Globalization;
using System.Text;
using Vitaro.Engine.Raylib;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI;

namespace Vitaro.ScreenTour;

/// <summary>
/// Collects, per screen, how long each window frame took on the main thread: the engine's own
/// work (update, layout, the draw list), turning the draw list into GL calls, and the swap (the
/// GL driver finishing the frame). Reports medians and p95.
/// </summary>
public sealed class FrameCostMeter : Component
{
    public RaylibFrameDriver? driver;
    readonly Dictionary<ScreenID, (List<double> engine, List<double> execute, List<double> present)> byScreen = new();
    ScreenID? previous;
    int frames;

    protected override void Update()
    {
        // The driver's figures are those of the frame before this one, shown on the screen of then.
        if (driver != null && previous is { } screen && ++frames > 30)
        {
            if (!byScreen.TryGetValue(screen, out var lists))
                byScreen[screen] = lists = (new List<double>(), new List<double>(), new List<double>());
            double execute = driver.renderBackend?.lastExecuteSeconds ?? 0;
            lists.engine.Add((driver.lastFrameSeconds - execute) * 1000);
            lists.execute.Add(execute * 1000);
            lists.present.Add(driver.lastPresentSeconds * 1000);
        }
        previous = UISystem.instance != null ? UISystem.actualScreen : null;
    }

    public string Report()
    {
        var text = new StringBuilder("window frame cost per screen, ms as median / p95: engine (update, layout, draw list) | GL calls | swap\n");
        foreach (var (screen, (engine, execute, present)) in byScreen.OrderBy(p => p.Key.ToString(), StringComparer.Ordinal))
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"  {screen,-12} {engine.Count,5} frames  {Pct(engine, 50):F2} / {Pct(engine, 95):F2} | {Pct(execute, 50):F2} / {Pct(execute, 95):F2} | {Pct(present, 50):F2} / {Pct(present, 95):F2}"));
        return text.ToString();
    }

    static double Pct(List<double> values, int p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, sorted.Count * p / 100)];
    }
}
