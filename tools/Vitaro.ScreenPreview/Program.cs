using Vitaro.App.Automation;
using Vitaro.Engine.Raylib;
using Vitaro.App;
using Vitaro.Engine.Core;

namespace Vitaro.ScreenPreview;

/// <summary>
/// Opens the main menu, the section screen and the download overview with the demo content of
/// the embedded server and a local user, for looking at them and for screenshots through a UI
/// script: <c>--script FILE</c> as in the app (see docs/automation.md), plus <c>--data-dir</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("preview: " + e.Message);
            return 2;
        }
        var boot = AppBoot.StartAsync(options).GetAwaiter().GetResult();
        try
        {
            var context = EngineContext.Current;
            SceneManager.Register(PreviewScene.name, PreviewScene.Build);
            var automation = AppAutomation.Start(options, context.Loop);
            context.Loop.BootScene(PreviewScene.name);
            IFrameDriver driver = options.headless ? new HeadlessFrameDriver() : new RaylibFrameDriver();
            using (driver)
            {
                var code = driver.Run(context.Loop, options.frames);
                return automation?.Finish(code) ?? code;
            }
        }
        finally
        {
            boot.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
