using System.Numerics;
using Vitaro.Engine.Core;
using Vitaro.Engine.Raylib;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using UIText = Vitaro.Engine.UI.Text;

// Frame time of the real window: 300 rounded rectangles with 300 texts drawn through the
// raylib backend (under xvfb-run this is Mesa's software rasteriser), unpaced.
// Usage: xvfb-run -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vitaro.WindowBench [frames]
int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
if (Display.Problem() is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return 1;
}
var context = EngineContext.Reset();
Application.targetFrameRate = 10_000;
SceneManager.Register("bench", () =>
{
    var canvas = new GameObject("Canvas").AddComponent<Canvas>();
    var shape = Sprite.RoundedRect(10);
    for (int i = 0; i < 300; i++)
    {
        int col = i % 6, row = i / 6;
        var cell = new GameObject("cell" + i);
        cell.transform.SetParent(canvas.transform, false);
        var rt = cell.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(8 + col * 126, -8 - row * 27);
        rt.sizeDelta = new Vector2(120, 24);
        var img = cell.AddComponent<Image>();
        img.sprite = shape;
        img.color = new Color(0.06f, 0.49f, 0.48f, 1);
        var label = new GameObject("text" + i);
        label.transform.SetParent(rt, false);
        var lt = label.transform;
        lt.anchorMin = Vector2.Zero;
        lt.anchorMax = Vector2.One;
        lt.offsetMin = new Vector2(8, 0);
        lt.offsetMax = new Vector2(-4, 0);
        var t = label.AddComponent<UIText>();
        t.text = "Zeile " + i + " Äöü";
        t.fontSize = 18;
        t.color = Color.white;
        t.verticalAlignment = Vitaro.Engine.Text.TextVerticalAlignment.Middle;
    }
});
context.Loop.BootScene("bench");
using var driver = new RaylibFrameDriver(new WindowOptions { width = 768, height = 1000 }) { sound = false };
int code = driver.Run(context.Loop, frames);
Console.WriteLine($"window 768x1000, 300 rounded rectangles + 300 texts: median frame {driver.frameTimes.Median(30) * 1000:F1} ms over {driver.frameTimes.count} frames, {driver.lastDrawCalls} draw calls");
return code;
