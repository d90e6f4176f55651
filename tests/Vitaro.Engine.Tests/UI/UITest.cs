using System.Numerics;
using Vitaro.Engine.Headless;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Tests.Core;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Tests.UI;

/// <summary>A headless engine with a canvas; the window is the reference size, so one unit is one pixel.</summary>
public abstract class UITest : EngineTest
{
    protected readonly HeadlessUI ui;
    protected readonly Canvas canvas;

    protected UITest()
    {
        ui = host.UI();
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A child whose bottom-left corner is at (x, y) in its parent's bottom-left-based space.</summary>
    protected static RectTransform Box(string name, RectTransform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        var rt = go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    protected RectTransform Box(string name, float x, float y, float w, float h) => Box(name, canvas.transform, x, y, w, h);

    protected static T Add<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    /// <summary>Window pixel of a canvas point.</summary>
    protected static Vector2 Px(float x, float y) => UIRuntime.viewport.ToPixels(new Vector2(x, y));

    protected static DrawList Frame() => UIRuntime.lastDrawList;

    protected static Button MakeButton(RectTransform rt, List<string> log, string name)
    {
        Add<Image>(rt);
        var b = Add<Button>(rt);
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }
}
