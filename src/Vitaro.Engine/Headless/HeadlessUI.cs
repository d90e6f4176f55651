using System.Numerics;
using System.Runtime.CompilerServices;
using Vitaro.Engine.Input;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Engine.Headless;

/// <summary>
/// The UI of a headless host: injected input, the recording render backend, and gestures
/// that step the frames they take (tap, drag, type, key, wheel).
/// </summary>
public sealed class HeadlessUI
{
    private static readonly ConditionalWeakTable<HeadlessHost, HeadlessUI> perHost = new();
    private readonly HeadlessHost host;

    private HeadlessUI(HeadlessHost host)
    {
        this.host = host;
        Input = new InjectedInput();
        Backend = new RecordingRenderBackend();
        InputSystem.source = Input;
        Graphics.backend = Backend;
        Clipboard.service = new MemoryClipboard();
        UIRuntime.Install(host.Loop);
    }

    internal static HeadlessUI For(HeadlessHost host) => perHost.GetValue(host, h => new HeadlessUI(h));

    public InjectedInput Input { get; }
    public RecordingRenderBackend Backend { get; }
    public float frameTime { get; set; } = HeadlessHost.DefaultFrameTime;

    public void SetWindowSize(int width, int height)
    {
        Input.windowWidth = width;
        Input.windowHeight = height;
        host.Step(1, frameTime);
    }

    /// <summary>Runs frames until every queued input step was applied.</summary>
    public void Flush()
    {
        int guard = Input.pending + 2;
        while (Input.pending > 0 && guard-- > 0) host.Step(1, frameTime);
    }

    /// <summary>Pointer down and up at a window pixel (two frames).</summary>
    public void Tap(Vector2 pixel)
    {
        Input.PointerDown(pixel);
        Input.PointerUp(pixel);
        Flush();
    }

    /// <summary>Taps the centre of an object's rectangle; false when it is not shown.</summary>
    public bool Tap(GameObject target)
    {
        if (!target.activeInHierarchy) return false;
        Tap(ScreenCenter(target));
        return true;
    }

    public static Vector2 ScreenCenter(GameObject target) => target.transform.screenRect.center;

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        steps = System.Math.Max(1, steps);
        Input.PointerDown(from);
        for (int i = 1; i <= steps; i++) Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        Input.PointerUp(to);
        Flush();
    }

    /// <summary>Drags from an object's centre by a pixel offset.</summary>
    public void Drag(GameObject target, Vector2 deltaPixels, int steps = 8) =>
        Drag(ScreenCenter(target), ScreenCenter(target) + deltaPixels, steps);

    public void Type(string text)
    {
        Input.Text(text);
        Flush();
    }

    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Input.Key(key, modifiers);
        Flush();
    }

    public void Wheel(Vector2 pixel, float notches)
    {
        Input.Wheel(pixel, new Vector2(0, notches));
        Flush();
    }

    /// <summary>An active object by name, or one whose text (tags removed) equals <paramref name="nameOrText"/>.</summary>
    public static GameObject? Find(string nameOrText)
    {
        GameObject? byText = null;
        foreach (var root in EngineContext.Current.RootObjects)
        {
            var hit = Search(root.transform, nameOrText, ref byText);
            if (hit is not null) return hit;
        }
        return byText;
    }

    private static GameObject? Search(RectTransform t, string key, ref GameObject? byText)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return null;
        if (go.name == key) return go;
        if (byText is null && go.GetComponent<UI.Text>() is { isActiveAndEnabled: true } txt
            && Vitaro.Engine.Text.RichText.StripTags(txt.text).Trim() == key)
            byText = Clickable(go);
        foreach (var child in t)
        {
            var hit = Search(child, key, ref byText);
            if (hit is not null) return hit;
        }
        return null;
    }

    // A label inside a button stands for the button.
    private static GameObject Clickable(GameObject label) =>
        EventSystem.FindComponent<IPointerClickHandler>(label)?.gameObject ?? label;
}

public static class HeadlessHostUIExtensions
{
    /// <summary>The UI side of this host (created and wired on first use).</summary>
    public static HeadlessUI UI(this HeadlessHost host) => HeadlessUI.For(host);
}
