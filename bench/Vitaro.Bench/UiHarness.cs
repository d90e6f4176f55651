using System.Diagnostics;
using System.Numerics;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Bench;

/// <summary>
/// The UI toolkit's own CPU time per frame on the headless host (no GL): input and events,
/// layout and draw-list generation, for screens with 300 texts and 300 images.
/// </summary>
public static class UiHarness
{
    public static void Run(int frames)
    {
        Measure("grid: 300 image+text cells, all visible, pointer moving", frames, UiScenes.Grid, moving: true, scrollSpeed: 0);
        Measure("list: 300 rows in a scroll view (layout group + fitter), pointer moving", frames, UiScenes.List, moving: true, scrollSpeed: 0);
        Measure("list: 300 rows while the scroll view moves every frame", frames, UiScenes.List, moving: false, scrollSpeed: 3);
    }

    private static void Measure(string title, int frames, Func<RectTransform, ScrollRect?> build, bool moving, float scrollSpeed)
    {
        using var host = new HeadlessHost();
        var ui = host.UI();
        ScrollRect? scroll = null;
        host.Boot("bench", () => scroll = build(new GameObject("Canvas").AddComponent<Canvas>().transform));
        host.Step(30);
        var times = new double[frames];
        var watch = new Stopwatch();
        GC.Collect();
        int gc0 = GC.CollectionCount(0);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            if (moving) ui.Input.PointerMove(new Vector2(100 + i % 500, 200 + i % 900));
            if (scrollSpeed > 0 && scroll?.content is { } c) c.anchoredPosition = new Vector2(0, i * scrollSpeed % 20000);
            watch.Restart();
            host.Step(1);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Array.Sort(times);
        Console.WriteLine(title);
        Console.WriteLine($"  mean {times.Average():F3} ms, median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms per frame " +
                          $"({ui.Backend.lastCommandCount} commands, {UIRuntime.lastDrawList.CountStateChanges()} texture/atlas switches, {ui.Backend.lastVertexCount} vertices, {ui.Backend.lastGlyphCount} glyphs; " +
                          $"{alloc / frames} bytes allocated per frame incl. the injected input, {GC.CollectionCount(0) - gc0} gen0 collections)");

        var root = UIRuntime.canvases[0].transform;
        const int rebuilds = 50;
        var rebuild = Stopwatch.StartNew();
        for (int i = 0; i < rebuilds; i++) LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Console.WriteLine($"  one full layout rebuild of the screen: {rebuild.Elapsed.TotalMilliseconds / rebuilds:F3} ms");
    }
}
