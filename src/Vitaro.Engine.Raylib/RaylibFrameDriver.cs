using System.Diagnostics;
using Vitaro.Engine.Input;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Text;
using static Raylib_cs.Raylib;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;
using Vitaro.Engine.Sounds;

namespace Vitaro.Engine.Raylib;

/// <summary>
/// Runs the app in the raylib window: opens it with the sound device, installs the window's
/// renderer, input and clipboard, runs one engine frame per displayed frame paced to
/// <see cref="Application.targetFrameRate"/>, and closes everything when the app quits.
/// Losing the focus or minimising pauses the app (minimised: no frames at all); closing the
/// window quits.
/// </summary>
public sealed class RaylibFrameDriver : IFrameDriver
{
    public const int DefaultFrameRate = 60;
    /// <summary>Frame rate while the window is in the background.</summary>
    public const int BackgroundFrameRate = 15;

    private readonly WindowOptions options;
    private RaylibRenderBackend? backend;
    private RaylibAudioBackend? audio;
    private IRenderBackend? previousBackend;
    private IInputSource? previousInput;
    private IClipboard? previousClipboard;
    private IAudioBackend? previousAudio;

    public RaylibFrameDriver(WindowOptions? options = null) => this.options = options ?? new WindowOptions();

    /// <summary>Whether to open the sound device (off: silent).</summary>
    public bool sound = true;

    /// <summary>The renderer while the window is open.</summary>
    public RaylibRenderBackend? renderBackend => backend;

    /// <summary>Draw calls of the last frame shown.</summary>
    public int lastDrawCalls { get; private set; }

    /// <summary>Seconds per frame of the last run (CPU and GPU work, without the pacing wait).</summary>
    public FrameTimes frameTimes { get; } = new();

    /// <summary>Seconds the last engine frame took on this thread: update, layout and handing the
    /// draw commands to GL (without showing the frame).</summary>
    public double lastFrameSeconds { get; private set; }

    /// <summary>Seconds the last swap took (the GL driver finishing the frame, and vsync if any).</summary>
    public double lastPresentSeconds { get; private set; }

    /// <summary>Called once the window is open, before the first frame runs.</summary>
    public Action? windowOpened;

    /// <summary>Called after each frame is shown, with its number (1 = the first).</summary>
    public Action<int>? framePresented;

    public int Run(EngineLoop loop, int? maxFrames)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (Display.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("vitaro: " + noDisplay);
            return 1;
        }
        try
        {
            // Without its fonts the window could draw no text: say which package is missing.
            foreach (var face in Enum.GetValues<FontFace>()) Fonts.PathOf(face);
        }
        catch (FontNotFoundException e)
        {
            Console.Error.WriteLine("vitaro: " + e.Message);
            return 1;
        }
        try
        {
            Install();
            windowOpened?.Invoke();
            RunFrames(loop, maxFrames);
            return 0;
        }
        catch (InvalidOperationException e) when (!RaylibWindow.isOpen)
        {
            Console.Error.WriteLine("vitaro: " + e.Message);
            return 1;
        }
        finally
        {
            Uninstall();
        }
    }

    private string shownTitle = "Vitaro";

    private void RunFrames(EngineLoop loop, int? maxFrames)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        int frames = 0;
        while (!loop.HasQuit)
        {
            var start = watch.Elapsed;
            if (IsWindowMinimized())
            {
                loop.SetPaused(true);
                PollInputEvents();
                if (WindowShouldClose()) loop.Quit();
                Thread.Sleep(1000 / BackgroundFrameRate);
                last = watch.Elapsed;
                continue;
            }
            bool focused = IsWindowFocused();
            loop.SetPaused(!focused);

            loop.RunFrame((float)(start - last).TotalSeconds);
            last = start;
            var ran = watch.Elapsed;
            lastFrameSeconds = (ran - start).TotalSeconds;
            if (Application.windowTitle != shownTitle)
            {
                shownTitle = Application.windowTitle;
                SetWindowTitle(shownTitle);
            }
            frames++;
            if (WindowShouldClose() || Application.isQuitRequested || Platform.IsQuitRequested
                || (maxFrames is int n && frames >= n))
                loop.Quit(); // before the frame is shown, so quit handlers can still read it back
            lastDrawCalls = backend!.lastDrawCalls;
            var presenting = watch.Elapsed;
            backend.Present();
            var shown = watch.Elapsed;
            lastPresentSeconds = (shown - presenting).TotalSeconds;
            frameTimes.Add((shown - start).TotalSeconds);
            framePresented?.Invoke(frames);
            Pace(watch, start, focused ? Application.targetFrameRate : BackgroundFrameRate);
        }
    }

    private static void Pace(Stopwatch watch, TimeSpan frameStart, int rate)
    {
        if (rate <= 0) rate = DefaultFrameRate;
        var wait = frameStart + TimeSpan.FromSeconds(1.0 / rate) - watch.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    private void Install()
    {
        RaylibWindow.Open(options);
        backend = new RaylibRenderBackend();
        previousBackend = Graphics.backend;
        previousInput = InputSystem.source;
        previousClipboard = Clipboard.service;
        previousAudio = Audio.backend;
        Graphics.backend = backend;
        InputSystem.source = new RaylibInput();
        Clipboard.service = new RaylibClipboard();
        if (sound)
        {
            audio = new RaylibAudioBackend();
            audio.Open();
            Audio.backend = audio;
        }
    }

    private void Uninstall()
    {
        if (backend is not null)
        {
            Graphics.backend = previousBackend;
            InputSystem.source = previousInput;
            Clipboard.service = previousClipboard!;
        }
        if (audio is not null)
        {
            Audio.backend = previousAudio ?? new SilentAudioBackend();
            audio.Dispose();
            audio = null;
        }
        backend?.Dispose();
        backend = null;
        RaylibWindow.Close();
    }

    public void Dispose() => Uninstall();
}

/// <summary>Frame durations of a run, for the closing report and benchmarks.</summary>
public sealed class FrameTimes
{
    private readonly List<double> seconds = new();

    public int count => seconds.Count;

    public void Add(double s) => seconds.Add(s);

    /// <summary>The median of the frames after the first <paramref name="skip"/> (warm-up).</summary>
    public double Median(int skip = 10)
    {
        var s = seconds.Skip(Math.Min(skip, Math.Max(0, seconds.Count - 1))).OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
