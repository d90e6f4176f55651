using QuizFiles;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Tests.Quiz;
using Vitaro.Tests.Ui;
using Vitaro.Layout;
using Vitaro.Storage;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Engine.Headless;

namespace Vitaro.Tests.Screens;

/// <summary>
/// The real UI root with the main menu, the section screen and plain screens for the rest, a
/// signed-in user and a recording server that answers the overview and file downloads.
/// </summary>
public sealed class MenuEnv : IDisposable
{
    public UiEnv Ui { get; }
    public RecordingServer Server { get; } = new();
    public AppEnv App => Ui.App;

    public MenuEnv(string locale = "de", int country = 0)
    {
        Ui = new UiEnv(locale);
        BaseAnimManager.ResetForTests();
        Server.Register();
        App.SignIn(country: country);
        // Checked today, so the yearly question stays away unless a test asks for it.
        Prefs.SetString("checkQualifikation_anna", App.Now.ToString(MainMenu.qualificationDateFormat, System.Globalization.CultureInfo.InvariantCulture));
    }

    public static SectionData Section(int id, int group = 1, int sortingValue = 0, int language = 0, string hash = "h")
    {
        var data = Sections.Make(id, subsections: 2, language: language, sortingValue: sortingValue, hash: hash + id);
        data.section_group = group;
        data.colortheme = id % 8;
        return data;
    }

    /// <summary>Puts downloaded sections on the device and announces server-only ones in the overview.</summary>
    public void Catalogue(IEnumerable<SectionData> downloaded, IEnumerable<SectionData>? onServer = null)
    {
        foreach (var s in downloaded)
            App.StoreSection(s);
        QuizData.LoadQuizFiles();
        var overview = new List<SectionData>();
        foreach (var s in downloaded)
            overview.Add(Announce(s));
        foreach (var s in onServer ?? [])
        {
            overview.Add(Announce(s));
            Server.files["quizdata/" + s.FileName] = Json.ToJson(s);
        }
        Server.overview = overview.ToArray();
        QuizData.UpdateSections(Vitaro.Net.ServerError.noError, Server.overview);
    }

    /// <summary>The overview entry of a section: no content, the file's hash (empty stays empty: coming soon).</summary>
    public static SectionData Announce(SectionData s)
    {
        var copy = Json.FromJson<SectionData>(Json.ToJson(s))!;
        copy.subsections = [];
        if (!string.IsNullOrEmpty(s.hash))
            copy.hash = Vitaro.Storage.StorageHandler.GenerateHash(System.Text.Encoding.UTF8.GetBytes(Json.ToJson(s)));
        return copy;
    }

    /// <summary>Plays the record so it has the days left and progress given (per subsection: right answers).</summary>
    public void Played(int sectionId, int daysLeft, params int[] rights)
    {
        var data = QuizData.GetSectionDataByID(sectionId)!;
        for (int i = 0; i < data.subsections.Length; i++)
        {
            int r = i < rights.Length ? rights[i] : -1;
            var info = new SubSectionInfo(data.subsections[i].subsection_id);
            if (r >= 0)
            {
                info.numRight = r;
                info.updated = App.Now.AddDays(-1);
                info.expires = App.Now.AddDays(daysLeft);
            }
            data.subsections[i].info = info;
        }
        data.ComputeProgress();
    }

    public MainMenu Menu { get; private set; } = null!;

    /// <summary>Builds the root (by default the main menu, the section screen and plain screens) and opens the main menu.</summary>
    public MainMenu Open(IEnumerable<Func<RectTransform, IScreen>>? screens = null)
    {
        Ui.Build(screens ?? UiEnv.AllScreens.Select(id => (Func<RectTransform, IScreen>)(parent => id switch
        {
            ScreenID.MainMenu => MainMenuLayout.Build(parent),
            ScreenID.Section => SectionScreenLayout.Build(parent),
            _ => UiLayout.NewScreen<IScreen>(parent, id),
        })));
        Ui.Settle(2);
        UISystem.GotoScreen(ScreenID.MainMenu);
        Ui.Settle();
        Menu = (MainMenu)UISystem.GetScreen(ScreenID.MainMenu)!;
        return Menu;
    }

    public SectionButton Tile(int sectionId)
    {
        Assert.True(Menu.GetSectionBtn(sectionId, out var tile), "no tile for " + sectionId);
        return tile;
    }

    public YesNoQuestion Question => Ui.Popup<YesNoQuestion>();

    public void Dispose()
    {
        Ui.Dispose();
        // Highlights are queued app-wide; the next test starts with an empty queue.
        BaseAnimManager.ResetForTests();
    }
}
