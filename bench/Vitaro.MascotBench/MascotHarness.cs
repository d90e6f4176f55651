using System.Diagnostics;
using Vitaro.Engine.Headless;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Layout;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.MascotBench;

/// <summary>
/// The mascot's CPU time per frame on the headless host: animation, posing the rig and the
/// draw list of its camera passes, per display mode. "off" is the frame without the mascot;
/// the difference to it is what a character costs. Then the same with a full outfit on (one item of
/// every clothing category).
/// </summary>
public static class MascotHarness
{
    public static void Run(int frames)
    {
        Prefs.Use(new MemorySettingsStore());
        using var host = new HeadlessHost();
        host.UI();
        host.Boot("mascot", () =>
        {
            new GameObject("Canvas").AddComponent<Canvas>();
            MascotLayout.BuildStage();
        });
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        // Warm up, so the first figures are not the JIT's.
        CharacterHandler.SetMode(LumoMode.standard);
        host.Step(frames);
        Console.WriteLine("bare:");
        double off = Modes(host, frames, 0);
        CharacterHandler.StopCharSelection();
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        Dress(CharType.Lumo);
        Console.WriteLine("full outfit:");
        Modes(host, frames, off);
    }

    /// <summary>Puts the most elaborate item of every category on (the last one listed).</summary>
    static void Dress(CharType character)
    {
        var designer = LumoDesigner.instance!;
        foreach (var group in designer.designableObjects.Where(d => d.targetChar == character && !d.isDefault).GroupBy(d => d.type))
            designer.ApplyDesign(group.Last(), false);
        Console.WriteLine("  wearing " + string.Join(", ", designer.activeDesign[character].Select(d => d.name)));
    }

    /// <summary>Times every display mode; returns the mean of "off" (given: measured against that one).</summary>
    static double Modes(HeadlessHost host, int frames, double off)
    {
        foreach (var mode in new[] { LumoMode.off, LumoMode.standard, LumoMode.result, LumoMode.head, LumoMode.wardrobe, LumoMode.selectionScreen })
        {
            if (mode == LumoMode.selectionScreen)
                CharacterHandler.PrepareCharSelection(out _);
            else
                CharacterHandler.SetMode(mode);
            // The wardrobe screen shows the character through its body camera.
            if (mode == LumoMode.wardrobe)
                CharacterHandler.WardrobeView(true);
            if (mode == LumoMode.result)
                CharacterHandler.SetResult(LumoState.ecstatic);
            host.Step(60);
            var times = new double[frames];
            var watch = new Stopwatch();
            int passes = 0;
            for (int i = 0; i < frames; i++)
            {
                watch.Restart();
                host.Step(1);
                times[i] = watch.Elapsed.TotalMilliseconds;
                passes += CountPasses();
            }
            Array.Sort(times);
            double mean = times.Average();
            if (mode == LumoMode.off && off == 0) off = mean;
            Console.WriteLine($"  {mode,-16} mean {mean:F3} ms, median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms per frame; " +
                              $"{(double)passes / frames:F1} camera passes per frame; above off: {mean - off:F3} ms");
        }
        return off;
    }

    static int CountPasses()
    {
        int n = 0;
        foreach (var c in Vitaro.Engine.UI.UIRuntime.lastDrawList.Commands)
            if (c.kind == DrawCommandKind.BeginTarget) n++;
        return n;
    }
}
