using Vitaro.App.Automation;
using Vitaro.Engine.Raylib;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(AppOptions.usage);
            return 0;
        }
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("vitaro: " + e.Message);
            Console.Error.WriteLine(AppOptions.usage);
            return 2;
        }
        if (options.writeIcon != null)
        {
            File.WriteAllBytes(options.writeIcon, WindowIcon.Png());
            return 0;
        }
        if (options.writeAppBundle != null)
            return AppBundle.WriteCommand(options.writeAppBundle);
        if (ReminderVerbs.Applies(options))
            return ReminderVerbs.Run(options);
        // Only warnings and errors on the console unless asked for more.
        Log.Sink = new ConsoleLogSink { minimumLevel = options.verbose ? LogLevel.Info : LogLevel.Warning };
        using var dataLock = DataDirectoryLock.TryAcquire(options.dataDir ?? Platform.DataDirectory, out var lockProblem);
        if (dataLock == null)
        {
            Console.Error.WriteLine("vitaro: " + lockProblem);
            return 1;
        }
        StartupTiming.enabled = options.timing;
        StartupTiming.Mark("Main entered");
        JitProfile.Start(options.dataDir);
        if (options.headless)
            return Run(options, new HeadlessFrameDriver());
        // Opening a window without a display server crashes inside raylib: say so instead.
        if (Display.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("vitaro: " + noDisplay);
            return 1;
        }
        var window = new RaylibFrameDriver();
        if (options.timing)
            TimeFirstFrames(window);
        return Run(options, window);
    }

    static void TimeFirstFrames(RaylibFrameDriver window)
    {
        window.windowOpened = () => StartupTiming.Mark("window open");
        window.framePresented = frame =>
        {
            if (frame == 1)
                StartupTiming.Mark("frame 1 shown");
            if (window.lastDrawCalls > 0)
            {
                StartupTiming.Mark($"frame {frame} shown: the first one with the UI drawn (scene \"{SceneManager.activeSceneName}\", {window.lastDrawCalls} draw calls)");
                window.framePresented = null;
            }
        };
    }

    public static int Run(AppOptions options, IFrameDriver driver)
    {
        // The embedded server starts on the thread pool while this thread opens the window;
        // the first scene is built once both are there.
        var starting = Task.Run(() => AppBoot.StartAsync(options));
        AppBoot? boot = null;
        try
        {
            AppConfig.analyticsKey = options.analyticsKey ?? "";
            var context = EngineContext.Current;
            SceneLayout.Register();
            GalleryLayout.Register();
            MascotSheetLayout.Register();
            AppAutomation? automation;
            try
            {
                automation = AppAutomation.Start(options, context.Loop);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vitaro: the script {options.script}: {e.Message}");
                return 2;
            }
            void BootApp()
            {
                boot = Booted(starting);
                StartupTiming.Mark(boot.embeddedServer != null ? "embedded server started" : "services ready");
                context.Loop.BootScene(options.mascotSheet != null ? MascotSheetLayout.prefix + options.mascotSheet
                    : options.gallery ? GalleryLayout.sceneName : SceneLayout.firstScene);
                StartupTiming.Mark("first scene built");
            }
            using (driver)
            {
                if (driver is RaylibFrameDriver opening)
                    opening.windowOpened += BootApp;
                else
                    BootApp();
                ExportOnReady.directory = options.export is null ? null : Path.GetFullPath(options.export);
                var code = driver.Run(context.Loop, options.frames);
                if (ExportOnReady.exitCode is int exported) code = exported;
                if (options.gallery && driver is RaylibFrameDriver window && window.frameTimes.count > 10)
                    Console.WriteLine($"frame time: median {window.frameTimes.Median() * 1000:F1} ms over {window.frameTimes.count} frames");
                return automation?.Finish(code) ?? code;
            }
        }
        catch (BootFailedException e)
        {
            Console.Error.WriteLine("vitaro: cannot start: " + e.Message);
            return 1;
        }
        finally
        {
            // Also when the window never opened: the server may be up by now.
            boot ??= Finished(starting);
            boot?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Waits for the start-up; a start that failed for a reason the user can fix becomes <see cref="BootFailedException"/>.</summary>
    static AppBoot Booted(Task<AppBoot> starting)
    {
        try
        {
            return starting.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            throw new BootFailedException(e.Message, e);
        }
    }

    /// <summary>The start-up once it has ended; null when it failed (already reported, or moot as nothing ran).</summary>
    static AppBoot? Finished(Task<AppBoot> starting)
    {
        try
        {
            starting.Wait();
        }
        catch (AggregateException)
        {
        }
        return starting.IsCompletedSuccessfully ? starting.Result : null;
    }

    sealed class BootFailedException(string message, Exception inner) : Exception(message, inner);
}
