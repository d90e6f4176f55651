using BenchmarkDotNet.Attributes;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Bench;

/// <summary>One frame of a UI screen with 300 texts and 300 images (events, layout, draw list).</summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private HeadlessHost? host;

    [Params("grid", "list")]
    public string Screen { get; set; } = "grid";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.UI();
        host.Boot("bench", () =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
            if (Screen == "grid") UiScenes.Grid(canvas); else UiScenes.List(canvas);
        });
        host.Step(30);
    }

    [Benchmark]
    public void Frame() => host!.Loop.RunFrame(1f / 30f);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
