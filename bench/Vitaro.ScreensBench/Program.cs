using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Vitaro.Ui;

namespace Vitaro.ScreensBench;

/// <summary>
/// CPU time per frame of the main menu with 40 sections on the headless host (input, screen
/// logic, layout and draw-list generation; no GPU).
/// Run: dotnet run -c Release --project bench/Vitaro.ScreensBench -- --filter '*'
/// Quick stopwatch figure: ... -- --quick (main menu), -- --quick-question (question screen),
/// -- --quick-friends (a friends list of 500 rows filling and scrolling)
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick-question")
        {
            QuestionScene.Quick(1000);
            return;
        }
        if (args.Length > 0 && args[0] == "--quick-friends")
        {
            FriendsScene.Quick(500);
            return;
        }
        if (args.Length > 0 && args[0] == "--quick")
        {
            Quick(1000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    static void Quick(int frames)
    {
        using var scene = new MainMenuScene(40);
        var line = FrameTimer.Measure(frames, scene.Frame, scene.ui);
        var menu = (Vitaro.Screens.MainMenu)UISystem.GetScreen(ScreenID.MainMenu)!;
        Console.WriteLine($"main menu, {menu.sectionButtons.Count} tiles on {menu.numPages} pages: " + line);
    }
}

[MemoryDiagnoser]
public class MainMenuFrameBenchmark
{
    MainMenuScene? scene;
    int frame;

    [GlobalSetup]
    public void Setup() => scene = new MainMenuScene(40);

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    [Benchmark]
    public void MainMenuFrame40Sections() => scene!.Frame(frame++);
}
