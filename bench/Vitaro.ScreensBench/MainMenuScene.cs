using System.Numerics;
using QuizFiles;
using Vitaro.Engine.Headless;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.ScreensBench;

/// <summary>
/// The main menu on the headless host with a signed-in user and <see cref="sections"/> stored
/// sections of two subsections each, some played; the store lives in a temp directory.
/// </summary>
public sealed class MainMenuScene : IDisposable
{
    readonly BenchEnvironment env;
    public HeadlessHost host => env.host;
    public HeadlessUI ui => env.ui;

    public MainMenuScene(int sections)
    {
        env = new BenchEnvironment("vitaro-bench-");
        Prefs.SetString("checkQualifikation_bench", WallClock.Now.ToString("MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        for (int id = 1; id <= sections; id++)
            StorageHandler.SaveFileToStorage("quizdata", "section_" + id + ".json", Json.ToJson(Section(id)));
        QuizData.LoadQuizFiles();
        var now = WallClock.Now;
        for (int i = 0; i < QuizData.GetSectionCount(); i += 3)
        {
            var data = QuizData.GetSectionData(i)!;
            foreach (var sub in data.subsections)
            {
                sub.info!.numRight = i % 4;
                sub.info.updated = now.AddDays(-1);
                sub.info.expires = now.AddDays(3 + i);
            }
            data.ComputeProgress();
        }
        UiLayout.BuildUiRoot(new List<Func<RectTransform, IScreen>> { MainMenuLayout.Build });
        host.Step(2);
        UISystem.GotoScreen(ScreenID.MainMenu);
        host.Step(60);
    }

    static SectionData Section(int id) => new()
    {
        section = id,
        name = "Kapitel " + id + (id % 2 == 0 ? " Pflegeprozess" : " Expertenstandard"),
        colortheme = id % 8,
        section_group = 1 << (id % 3),
        sortingValue = id,
        hash = "h" + id,
        subsections =
        [
            new SubsectionData { subsection_id = 1, subsection_name = "Teil 1" },
            new SubsectionData { subsection_id = 2, subsection_order = 1, subsection_name = "Teil 2" },
        ],
    };

    /// <summary>One frame with the pointer moving over the tiles.</summary>
    public void Frame(int i)
    {
        ui.Input.PointerMove(new Vector2(100 + i % 500, 400 + i % 600));
        host.Step(1);
    }

    public void Dispose()
    {
        env.Dispose();
    }
}
