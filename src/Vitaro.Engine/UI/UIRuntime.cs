using Vitaro.Engine.Input;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Engine.UI;

/// <summary>Per-engine UI state; replaced when the engine is reset (each headless host).</summary>
internal sealed class UIState
{
    public readonly EngineContext context;
    public readonly List<Canvas> canvases = new();
    public readonly List<Camera> cameras = new();
    public readonly List<Canvas> sortedCanvases = new();
    public bool canvasOrderDirty = true;
    public CanvasViewport viewport = CanvasViewport.For((int)CanvasViewport.ReferenceWidth, (int)CanvasViewport.ReferenceHeight);
    public readonly DrawList drawList = new();
    public readonly UIRenderer renderer = new();
    public readonly EventSystem eventSystem = new();
    public readonly LayoutRebuilder layout = new();
    public bool installed;
    public bool windowFocused = true;

    public UIState(EngineContext context) => this.context = context;
}

/// <summary>
/// Runs the UI inside the engine's frame: input and events in the input phase, marked
/// layouts in the layout phase, the draw list in the render phase (handed to
/// <see cref="Graphics.backend"/>). Installs itself when the first canvas appears; a host
/// may call <see cref="Install"/> earlier so empty frames are presented too.
/// </summary>
public static class UIRuntime
{
    private static UIState? current;

    internal static UIState state
    {
        get
        {
            var ctx = EngineContext.Current;
            var s = current;
            if (s is null || !ReferenceEquals(s.context, ctx))
            {
                s = new UIState(ctx);
                current = s;
            }
            return s;
        }
    }

    /// <summary>Where the canvas sits in the window (from the last input frame).</summary>
    public static CanvasViewport viewport => state.viewport;

    /// <summary>The draw list built in the last render phase.</summary>
    public static DrawList lastDrawList => state.drawList;

    public static IReadOnlyList<Canvas> canvases => state.canvases;

    /// <summary>Hooks the UI into the loop of the current engine (once).</summary>
    public static void Install() => Install(EngineContext.Current.Loop);

    public static void Install(EngineLoop loop)
    {
        var s = state;
        if (s.installed) return;
        s.installed = true;
        var hook = new Hook(s);
        loop.AddHook(FramePhase.Input, hook);
        loop.AddHook(FramePhase.Layout, hook);
        loop.AddHook(FramePhase.Render, hook);
    }

    internal static void Register(Canvas c)
    {
        var s = state;
        if (!s.canvases.Contains(c)) s.canvases.Add(c);
        s.canvasOrderDirty = true;
        if (!s.installed) Install(s.context.Loop);
    }

    internal static void Unregister(Canvas c)
    {
        var s = state;
        s.canvases.Remove(c);
        s.canvasOrderDirty = true;
    }

    internal static void Register(Camera c)
    {
        var s = state;
        if (!s.cameras.Contains(c)) s.cameras.Add(c);
        if (!s.installed) Install(s.context.Loop);
    }

    internal static void Unregister(Camera c) => state.cameras.Remove(c);

    /// <summary>Root canvases in drawing order.</summary>
    internal static List<Canvas> SortedCanvases(UIState s)
    {
        if (s.canvasOrderDirty)
        {
            s.sortedCanvases.Clear();
            s.sortedCanvases.AddRange(s.canvases);
            s.sortedCanvases.Sort((a, b) => a.sortingOrder != b.sortingOrder
                ? a.sortingOrder.CompareTo(b.sortingOrder)
                : a.creationIndex.CompareTo(b.creationIndex));
            s.canvasOrderDirty = false;
        }
        return s.sortedCanvases;
    }

    /// <summary>Runs the input phase's work: poll, window events, the event system.</summary>
    internal static void RunInput(UIState s)
    {
        InputSystem.Poll();
        var f = InputSystem.frame;
        var vp = CanvasViewport.For(f.windowWidth, f.windowHeight);
        if (vp != s.viewport)
        {
            s.viewport = vp;
            RectTransform.GeometryChanged();
        }
        if (f.focusLost && s.windowFocused)
        {
            s.windowFocused = false;
            s.context.Loop.SetPaused(true);
        }
        if (f.focusGained && !s.windowFocused)
        {
            s.windowFocused = true;
            s.context.Loop.SetPaused(false);
        }
        if (f.closeRequested) Application.Quit();
        s.eventSystem.Process(f, s);
    }

    internal static void RunRender(UIState s)
    {
        s.drawList.Clear();
        s.renderer.Build(s);
        Graphics.backend?.Execute(s.drawList, s.viewport.windowWidth, s.viewport.windowHeight);
    }

    private sealed class Hook : IFrameHook
    {
        private readonly UIState s;

        public Hook(UIState s) => this.s = s;

        public void RunFrameHook(FramePhase phase)
        {
            if (!ReferenceEquals(current, s)) return;
            switch (phase)
            {
                case FramePhase.Input: RunInput(s); break;
                case FramePhase.Layout: s.layout.RebuildMarked(); break;
                case FramePhase.Render: RunRender(s); break;
            }
        }
    }
}
