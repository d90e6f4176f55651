using System.Collections;
using Vitaro.Account;
using Vitaro.Mascot;
using Vitaro.Quiz;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.ScreenPreview;

/// <summary>The app's global objects and a UI root holding the main menu, the section screen and the download overview.</summary>
public static class PreviewScene
{
    public const string name = "preview";

    public static void Build()
    {
        if (GameObject.Find(GlobalLayout.globalRootName) == null)
            GlobalLayout.BuildGlobalRoot();
        GlobalLayout.BuildLogicLoader();
        UiLayout.BuildUiRoot(new List<Func<RectTransform, IScreen>>
        {
            MainMenuLayout.Build,
            SectionScreenLayout.Build,
            MenuPageLayout.Builder(ScreenID.SectionSettings, OptionType.SectionSettings),
            MenuPageLayout.Builder(ScreenID.Profile, OptionType.Profile),
        });
        MascotLayout.BuildStage();
        new GameObject("PreviewDirector").AddComponent<PreviewDirector>();
    }
}

/// <summary>
/// Signs in a local user (country from VITARO_PREVIEW_COUNTRY, default Germany), fetches the
/// section list, downloads the first sections, plays a few runs so the tiles show their states,
/// and opens the main menu (or the screen named by VITARO_PREVIEW_SCREEN). "preview-ready" appears once all is in place.
/// </summary>
public sealed class PreviewDirector : Component
{
    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return null;
        CharacterHandler.SwitchCharacter(CharType.Lumo);
        int country = int.TryParse(Environment.GetEnvironmentVariable("VITARO_PREVIEW_COUNTRY"), out var c) ? c : 0;
        UserData.CreateUser(new UserDataStorage { id = 1, nickname = "preview", knowledgeLevel = "PFK", country = country, diamonds = 42 });
        UserData.SetLanguage(country);
        Prefs.SetString(string.Format(Screens.MainMenu.checkQualikey, "preview"), WallClock.Now.ToString(Screens.MainMenu.qualificationDateFormat, System.Globalization.CultureInfo.InvariantCulture));
        QuizData.UpdateServerList(false, false);
        float waited = 0;
        while (QuizData.GetSectionCount() == 0 && waited < 10)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        int language = UserData.GetLanguage();
        var wanted = Enumerable.Range(0, QuizData.GetSectionCount()).Select(i => QuizData.GetSectionData(i)!).Where(s => s.language == language && !string.IsNullOrEmpty(s.hash)).Take(6).ToList();
        int pending = wanted.Count;
        foreach (var s in wanted)
            QuizData.DownloadSection(s.section, _ => pending--);
        waited = 0;
        while (pending > 0 && waited < 20)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        PlayDemoRuns(wanted);
        var screen = Enum.TryParse<ScreenID>(Environment.GetEnvironmentVariable("VITARO_PREVIEW_SCREEN"), out var id) ? id : ScreenID.MainMenu;
        UISystem.GotoScreen(screen);
        yield return new WaitForSecondsRealtime(1f);
        new GameObject("preview-ready");
    }

    // Varied histories: one due soon, one fully learnt, one half done, the rest untouched.
    static void PlayDemoRuns(List<QuizFiles.SectionData> sections)
    {
        var now = WallClock.Now;
        (int days, int right)[] plans = [(6, 2), (90, 3), (45, 1), (14, 3)];
        for (int i = 0; i < sections.Count && i < plans.Length; i++)
        {
            var (days, right) = plans[i];
            foreach (var sub in sections[i].subsections)
            {
                sub.info ??= new SubSectionInfo(sub.subsection_id);
                sub.info.numRight = right;
                sub.info.updated = now.AddDays(-1);
                sub.info.expires = now.AddDays(days + sub.subsection_order * 7);
            }
            sections[i].ComputeProgress();
        }
    }
}
