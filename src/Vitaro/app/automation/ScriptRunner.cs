using System.Globalization;
using System.Numerics;
using Vitaro.Engine.Input;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.App.Automation;

/// <summary>
/// Plays a UI script against the running app, in a window or headless. It sits in front of
/// the real input source (wrapping whatever the window installed) and adds the script's
/// pointer, text and key events to each frame's input, one step after another. A step that
/// fails prints itself and the texts on screen, and the app quits with a failure; after the
/// last step the app quits.
/// </summary>
public sealed class ScriptRunner : IInputSource, IFrameHook
{
    public const float DefaultWaitForSeconds = 5f;
    private const int DragFrames = 10;

    private readonly List<ScriptStep> steps;
    private readonly TextWriter output;
    private readonly ScriptPointer pointer = new();
    private readonly StepAction action;
    private EngineLoop? loop;
    private IInputSource? inner;
    private int index;
    private int stepFrame;
    private float stepStart;
    private ScreenCapture? capture;

    public ScriptRunner(IEnumerable<ScriptStep> steps, TextWriter? output = null)
    {
        this.steps = steps.ToList();
        this.output = output ?? Console.Error;
        action = new StepAction(pointer);
    }

    public static ScriptRunner FromFile(string path, TextWriter? output = null) =>
        new(ScriptParser.Parse(File.ReadAllText(path)), output);

    public bool finished { get; private set; }
    public bool failed { get; private set; }
    public string? failure { get; private set; }

    /// <summary>The step being played (or the last one), for reports.</summary>
    public ScriptStep? current => index < steps.Count ? steps[index] : null;

    /// <summary>Hooks into the loop's input phase; install before the UI system so this runs first.</summary>
    public void Install(EngineLoop loop)
    {
        this.loop = loop;
        loop.AddHook(FramePhase.Input, this);
    }

    public void Uninstall()
    {
        if (loop is null) return;
        loop.RemoveHook(FramePhase.Input, this);
        if (capture is not null) loop.RemoveHook(FramePhase.Render, capture);
        if (ReferenceEquals(InputSystem.source, this)) InputSystem.source = inner;
        loop = null;
    }

    /// <summary>Puts the runner in front of whatever input source is installed now (the window's, or none).</summary>
    public void RunFrameHook(FramePhase phase)
    {
        if (phase != FramePhase.Input || ReferenceEquals(InputSystem.source, this)) return;
        inner = InputSystem.source;
        InputSystem.source = this;
    }

    public void Poll(InputFrame frame)
    {
        inner?.Poll(frame);
        ScreenElements.viewport = CanvasViewport.For(frame.windowWidth, frame.windowHeight);
        if (!finished && !failed) Advance(frame);
        pointer.Apply(frame);
    }

    /// <summary>Marks the run failed when the app stopped before the script was done.</summary>
    public void ReportUnfinished()
    {
        // Every step was played (the last one may have quit the app itself, e.g. Ctrl+Q).
        if (finished || failed || index >= steps.Count) return;
        Fail(current is null ? "the app quit before the script started" : "the app quit before this step finished");
    }

    private void Advance(InputFrame frame)
    {
        while (index < steps.Count)
        {
            var step = steps[index];
            if (stepFrame == 0) stepStart = Time.unscaledTime;
            var result = Play(step, frame);
            if (result is StepResult.Failed) return;
            if (result is StepResult.Running)
            {
                stepFrame++;
                return;
            }
            index++;
            stepFrame = 0;
            // A step that took no frame lets the next one start in the same frame; anything
            // that sent input waits for the app to see it first.
            if (result is StepResult.DoneThisFrame) return;
        }
        finished = true;
        Application.Quit();
    }

    private enum StepResult { Running, Done, DoneThisFrame, Failed }

    /// <summary>The focused control is NAME (by object name, or the name of an object above it) and shows its focus ring.</summary>
    private StepResult ExpectFocus(ScriptStep step)
    {
        var es = Vitaro.Engine.UI.EventSystem.current;
        var focused = es.currentSelectedGameObject;
        for (var t = focused?.transform; t is not null; t = t.parent)
            if (t.gameObject.name == step.Arg(0))
            {
                if (es.focusVisible) return StepResult.Done;
                Fail("the focus is on \"" + focused!.name + "\" but not shown");
                return StepResult.Failed;
            }
        Fail(focused is null ? "nothing has the focus" : "the focus is on \"" + focused.name + "\"");
        return StepResult.Failed;
    }

    private StepResult Play(ScriptStep step, InputFrame frame)
    {
        switch (step.kind)
        {
            case StepKind.Tap:
                if (stepFrame == 0 && !Target(step, 0, out _)) return StepResult.Failed;
                return action.Tap(stepFrame) ? StepResult.DoneThisFrame : StepResult.Running;

            case StepKind.Type when step.args.Count == 1:
                // Keyboard only: into whatever has the focus.
                frame.typedText.Append(step.Arg(0));
                return StepResult.DoneThisFrame;

            case StepKind.Type:
                if (stepFrame == 0 && !Target(step, 0, out _)) return StepResult.Failed;
                if (action.Tap(stepFrame)) frame.typedText.Append(step.Arg(1));
                else return StepResult.Running;
                return StepResult.DoneThisFrame;

            case StepKind.Key:
                ScriptKeys.TryParse(step.Arg(0), out var press);
                if (press.key != Key.None)
                {
                    frame.keys.Add(press);
                    frame.modifiers |= press.modifiers;
                    return StepResult.DoneThisFrame;
                }
                return action.PressBack(stepFrame) ? StepResult.DoneThisFrame : StepResult.Running;

            case StepKind.Drag:
                if (stepFrame == 0 && !Target(step, 0, out _)) return StepResult.Failed;
                float scale = ScreenElements.viewport.scaleFactor;
                var delta = new Vector2(step.Number(1), step.Number(2)) * scale;
                return action.Drag(stepFrame, delta, DragFrames) ? StepResult.DoneThisFrame : StepResult.Running;

            case StepKind.Wait:
                return Time.unscaledTime - stepStart >= step.Number(0) ? StepResult.Done : StepResult.Running;

            case StepKind.WaitFor:
                if (ScreenElements.Find(step.Arg(0)) is not null) return StepResult.Done;
                float timeout = step.args.Count > 1 ? step.Number(1) : DefaultWaitForSeconds;
                if (Time.unscaledTime - stepStart < timeout) return StepResult.Running;
                Fail($"\"{step.Arg(0)}\" did not appear within {timeout.ToString(CultureInfo.InvariantCulture)} s");
                return StepResult.Failed;

            case StepKind.ExpectText:
                if (ScreenElements.ShowsText(step.Arg(0))) return StepResult.Done;
                Fail($"no text on screen contains \"{step.Arg(0)}\"");
                return StepResult.Failed;

            case StepKind.ExpectNoText:
                if (!ScreenElements.ShowsText(step.Arg(0))) return StepResult.Done;
                Fail($"a text on screen contains \"{step.Arg(0)}\"");
                return StepResult.Failed;

            case StepKind.ExpectFocus:
                return ExpectFocus(step);

            case StepKind.Screenshot:
                return Screenshot(step);

            case StepKind.Select:
                return Select(step);

            case StepKind.Quit:
                finished = true;
                index = steps.Count;
                Application.Quit();
                return StepResult.Failed; // nothing further runs
        }
        return StepResult.Done;
    }

    private StepResult Screenshot(ScriptStep step)
    {
        if (stepFrame == 0)
        {
            // The frame is read back after this frame's drawing, before it is shown.
            capture = new ScreenCapture(step.Arg(0));
            loop!.AddHook(FramePhase.Render, capture);
            return StepResult.Running;
        }
        if (capture is { done: false }) return StepResult.Running;
        loop!.RemoveHook(FramePhase.Render, capture!);
        var error = capture!.error;
        capture = null;
        if (error is null) return StepResult.Done;
        Fail(error);
        return StepResult.Failed;
    }

    /// <summary>Chooses an option of a drop-down, as picking it from its list would.</summary>
    private StepResult Select(ScriptStep step)
    {
        var target = ScreenElements.Find(step.Arg(0));
        var dropdown = target?.GetComponentInParent<Dropdown>();
        if (dropdown is null)
        {
            Fail(target is null ? $"no element named or showing \"{step.Arg(0)}\"" : $"\"{step.Arg(0)}\" is not a drop-down");
            return StepResult.Failed;
        }
        int option = int.Parse(step.Arg(1), CultureInfo.InvariantCulture);
        if (option >= dropdown.options.Count)
        {
            Fail($"the drop-down has {dropdown.options.Count} options (0–{dropdown.options.Count - 1})");
            return StepResult.Failed;
        }
        if (!dropdown.IsInteractable())
        {
            Fail($"\"{step.Arg(0)}\" cannot be used now");
            return StepResult.Failed;
        }
        dropdown.Hide();
        dropdown.value = option;
        return StepResult.DoneThisFrame;
    }

    private bool Target(ScriptStep step, int arg, out Vector2 at)
    {
        at = default;
        var target = ScreenElements.Find(step.Arg(arg));
        if (target is null)
        {
            Fail($"no element named or showing \"{step.Arg(arg)}\"");
            return false;
        }
        var r = ScreenElements.ScreenRect(target);
        at = new Vector2(r.xMin + r.width / 2, r.yMin + r.height / 2);
        action.target = at;
        return true;
    }

    private void Fail(string reason)
    {
        failed = true;
        failure = reason;
        var step = current;
        output.WriteLine(step is null ? $"script: {reason}" : $"script: line {step.line}: {step.source}: {reason}");
        output.WriteLine("script: on screen: " + ScreenElements.Describe());
        Application.Quit();
    }

    /// <summary>Reads the window back in the render phase, after the UI has drawn.</summary>
    private sealed class ScreenCapture(string path) : IFrameHook
    {
        public bool done;
        public string? error;

        public void RunFrameHook(FramePhase phase)
        {
            if (done || phase != FramePhase.Render) return;
            done = true;
            error = ScreenshotWriter.TryWrite(path);
        }
    }
}
