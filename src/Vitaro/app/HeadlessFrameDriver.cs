using System.Diagnostics;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.App;

/// <summary>Runs the app without a window, paced to the target frame rate (smoke tests, servers without a display).</summary>
public sealed class HeadlessFrameDriver : IFrameDriver
{
    public int Run(EngineLoop loop, int? maxFrames)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        var frames = 0;
        while (!loop.HasQuit)
        {
            var now = watch.Elapsed;
            loop.RunFrame((float)(now - last).TotalSeconds);
            last = now;
            frames++;
            if (Application.isQuitRequested || Platform.IsQuitRequested || (maxFrames is int n && frames >= n))
                loop.Quit();
            Pace(watch, now);
        }
        return 0;
    }

    static void Pace(Stopwatch watch, TimeSpan frameStart)
    {
        var rate = Application.targetFrameRate;
        if (rate <= 0)
            return;
        var wait = frameStart + TimeSpan.FromSeconds(1.0 / rate) - watch.Elapsed;
        if (wait > TimeSpan.Zero)
            Thread.Sleep(wait);
    }

    public void Dispose() { }
}
