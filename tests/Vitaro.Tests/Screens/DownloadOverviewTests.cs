using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Screens;

[Collection("app-state")]
public sealed class DownloadOverviewTests : IDisposable
{
    private readonly MenuEnv env = new();

    public void Dispose() => env.Dispose();

    private SectionDownloadOverview Open()
    {
        env.Ui.Build(UiEnv().Concat([MenuPageLayout.Builder(ScreenID.SectionSettings, OptionType.SectionSettings)]));
        env.Ui.Settle(2);
        UISystem.GotoScreen(ScreenID.SectionSettings);
        env.Ui.Settle();
        return UISystem.GetScreen(ScreenID.SectionSettings)!.GetComponentInChildren<SectionDownloadOverview>()!;
    }

    private static IEnumerable<Func<RectTransform, IScreen>> UiEnv() =>
        Vitaro.Tests.Ui.UiEnv.AllScreens.Where(id => id != ScreenID.SectionSettings)
            .Select(id => (Func<RectTransform, IScreen>)(p => UiLayout.NewScreen<IScreen>(p, id)));

    private static SectionInfoDetail Row(SectionDownloadOverview o, int id) =>
        o.sectionList.Single(r => r.source!.section == id);

    [Fact]
    public void Rows_offer_what_each_section_needs_and_delete_brings_the_download_back()
    {
        var soon = MenuEnv.Section(3);
        soon.hash = "";
        env.Catalogue([MenuEnv.Section(1)], onServer: [MenuEnv.Section(2), soon]);
        var overview = Open();
        Assert.Equal([1, 2, 3], overview.sectionList.Select(r => r.source!.section));

        var local = Row(overview, 1);
        Assert.False(local.downloadBtn!.gameObject.activeSelf);
        Assert.True(local.deleteBtn!.gameObject.activeSelf);
        Assert.Equal("delete_1", local.deleteBtn.gameObject.name);
        Assert.Same(local.bgrounds[1], local.background!.sprite);
        var remote = Row(overview, 2);
        Assert.True(remote.downloadBtn!.gameObject.activeSelf);
        Assert.False(remote.deleteBtn!.gameObject.activeSelf);
        Assert.Equal("download_2", remote.downloadBtn.gameObject.name);
        Assert.False(Row(overview, 3).downloadBtn!.gameObject.activeSelf);

        local.Delete();
        var question = env.Question;
        Assert.True(question.isShown);
        Assert.Contains("Sektion 1", question.text!.text);
        question.Confirm();
        local = Row(overview, 1);
        Assert.True(local.downloadBtn!.gameObject.activeSelf);
        Assert.False(local.deleteBtn!.gameObject.activeSelf);
        Assert.False(QuizData.GetSectionDataByID(1)!.downloaded);
    }

    [Fact]
    public void Download_all_fetches_every_offered_section()
    {
        env.Catalogue([MenuEnv.Section(1)], onServer: [MenuEnv.Section(2), MenuEnv.Section(4)]);
        var overview = Open();
        overview.DownloadAll();
        Assert.True(Row(overview, 2).loading!.gameObject.activeSelf);
        Assert.True(env.App.StepUntil(() => QuizData.GetSectionDataByID(2)!.downloaded && QuizData.GetSectionDataByID(4)!.downloaded));
        env.Ui.Settle(2);
        Assert.Equal(["quizdata/section_2.json", "quizdata/section_4.json"], env.Server.fileRequests.Where(f => f.StartsWith("quizdata/")).Order());
        Assert.All(overview.sectionList, r => Assert.True(r.deleteBtn!.gameObject.activeSelf));
        Assert.All(overview.sectionList, r => Assert.False(r.loading!.gameObject.activeSelf));
    }
}
