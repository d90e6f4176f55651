using QuizFiles;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Quiz;

[Collection("app-state")]
public sealed class CatalogueTests : IDisposable
{
    private readonly AppEnv env = new();
    private readonly RecordingServer server = new();

    public CatalogueTests()
    {
        server.Register();
        env.SignIn();
    }

    public void Dispose() => env.Dispose();

    private string QuizPath(string name) => Path.Combine(env.DataDir, "quizdata", name);

    [Fact]
    public void LoadQuizFiles_builds_the_catalogue_and_cleans_the_store()
    {
        env.StoreSection(Sections.Make(101));
        StorageHandler.SaveFileToStorage("quizdata", "copy_of_101.json", Json.ToJson(Sections.Make(101, subsections: 5)));
        StorageHandler.SaveFileToStorage("quizdata", "section_102.json", "{\"section\": 102, \"name\": ");
        env.StoreSection(Sections.Make(103));
        StorageHandler.SaveFileToStorage("quizdata", "section_104.json", Json.ToJson(Sections.Make(104)));
        File.Delete(QuizPath("section_103.json"));

        QuizData.LoadQuizFiles();

        Assert.Equal([101, 104], QuizData.Sections.Select(s => s.section));
        var first = QuizData.GetSectionDataByID(101)!;
        Assert.Equal(2, first.subsections.Length); // the first file of that id wins
        Assert.True(first.downloaded && first.init);
        Assert.Equal(StorageHandler.GenerateHash(QuizPath("section_101.json")), first.hash);
        Assert.False(File.Exists(QuizPath("section_102.json")));
        Assert.False(StorageHandler.contents.HasFile("section_102.json", "quizdata", ""));
        Assert.False(StorageHandler.contents.HasFile("section_103.json", "quizdata", ""));
        Assert.True(StorageHandler.contents.HasFile("copy_of_101.json", "quizdata", ""));
        Assert.Equal(1, server.overviewRequests);

        QuizData.LoadQuizFiles();
        Assert.Equal(1, server.overviewRequests);
    }

    [Fact]
    public void Stored_results_are_applied_when_a_section_is_loaded()
    {
        UserData_WithResults(new SectionResults { section = 101, subsection = 1, num_right = 3, fails = 0,
            expire = QuizResultServer.FormatDate(env.Now.AddDays(50)), updated = QuizResultServer.FormatDate(env.Now.AddDays(-1)) });
        env.StoreSection(Sections.Make(101, subsections: 4));

        QuizData.LoadQuizFiles();

        var record = QuizData.GetSectionDataByID(101)!;
        Assert.Equal(25, record.progress);
        Assert.Equal(3, record.subsections[0].info!.numRight);
    }

    private void UserData_WithResults(params SectionResults[] results) =>
        Vitaro.Account.UserData.CreateUser(new Vitaro.Account.UserDataStorage { nickname = "anna", knowledgeLevel = "PFK", quizdata = results });

    [Fact]
    public void The_overview_merge_raises_its_event_only_on_change()
    {
        env.StoreSection(Sections.Make(101, sortingValue: 5));
        QuizData.LoadQuizFiles();
        var record = QuizData.GetSectionDataByID(101)!;
        int raised = 0;
        UpdatedSectionList handler = () => raised++;
        QuizData.sectionListUpdate += handler;
        try
        {
            SectionData Entry(string hash, int sorting) => new() { section = 101, hash = hash, sortingValue = sorting, name = "Neu" };

            QuizData.UpdateSections(ServerError.noError, [Entry(record.hash, 5)]);
            Assert.Equal(0, raised);
            Assert.False(record.needsUpdate);

            QuizData.UpdateSections(ServerError.noError, [Entry("", 5)]);
            Assert.Equal(0, raised);

            QuizData.UpdateSections(ServerError.noError, [Entry("other-hash", 5)]);
            Assert.Equal(1, raised);
            Assert.True(record.needsUpdate);
            Assert.Equal("Sektion 101", record.name);

            QuizData.UpdateSections(ServerError.noError, [Entry(record.hash, 9)]);
            Assert.Equal(2, raised);
            Assert.False(record.needsUpdate);
            Assert.Equal(9, record.sortingValue);

            QuizData.UpdateSections(ServerError.offline, [new SectionData { section = 300 }]);
            QuizData.UpdateSections(ServerError.noError, []);
            Assert.Equal(2, raised);

            QuizData.UpdateSections(ServerError.noError, [new SectionData { section = 300, hash = "h" }]);
            Assert.Equal(3, raised);
            Assert.False(QuizData.GetSectionDataByID(300)!.downloaded);
        }
        finally
        {
            QuizData.sectionListUpdate -= handler;
        }
    }

    [Fact]
    public void A_changed_icon_hash_removes_the_stored_icon()
    {
        var data = Sections.Make(101);
        data.icon = "icon_101.png";
        data.icon_hash = "v1";
        env.StoreSection(data);
        StorageHandler.SaveImageToStorage("icon_101.png", Storage.TestPng.Bytes(2, 2));
        QuizData.LoadQuizFiles();
        var record = QuizData.GetSectionDataByID(101)!;

        QuizData.UpdateSections(ServerError.noError, [new SectionData { section = 101, icon = "icon_101b.png", icon_hash = "v2", hash = record.hash }]);

        Assert.False(File.Exists(Path.Combine(env.DataDir, "icons", "icon_101.png")));
        Assert.Equal(("icon_101b.png", "v2"), (record.icon, record.icon_hash));
    }

    [Fact]
    public void SortSections_with_and_without_the_download_state()
    {
        QuizData.UpdateSections(ServerError.noError,
        [
            new SectionData { section = 1, sortingValue = 1, hash = "" },
            new SectionData { section = 2, sortingValue = 2, hash = "h", isCommingSoon = true },
            new SectionData { section = 3, sortingValue = 3, hash = "h" },
            new SectionData { section = 4, sortingValue = 3, hash = "h" },
            new SectionData { section = 6, sortingValue = 0, hash = "h" },
        ]);
        env.StoreSection(Sections.Make(5, sortingValue: 9));
        QuizData.AddQuizFile("section_5.json", out _);

        QuizData.SortSections(false);
        Assert.Equal([5, 6, 3, 4, 2, 1], QuizData.Sections.Select(s => s.section));

        QuizData.SortSections(true);
        Assert.Equal([6, 1, 2, 3, 4, 5], QuizData.Sections.Select(s => s.section));
    }

    [Fact]
    public void Deleting_keeps_a_section_of_the_users_language_and_drops_the_other()
    {
        env.StoreSection(Sections.Make(101, language: 0));
        env.StoreSection(Sections.Make(201, language: 1));
        QuizData.LoadQuizFiles();

        Assert.True(QuizData.DeleteSection(101));
        Assert.True(QuizData.DeleteSection(201));
        Assert.False(QuizData.DeleteSection(999));

        var kept = Assert.Single(QuizData.Sections);
        Assert.Equal(101, kept.section);
        Assert.False(kept.downloaded);
        Assert.False(File.Exists(QuizPath("section_101.json")));
        Assert.False(File.Exists(QuizPath("section_201.json")));
        Assert.True(QuizData.CheckLanguage(0));
        Assert.False(QuizData.CheckLanguage(1));
    }

    [Fact]
    public void Lookups_outside_the_catalogue_give_nothing()
    {
        Assert.Equal(0, QuizData.GetSectionCount());
        Assert.Null(QuizData.GetSectionData(0));
        Assert.True(float.IsNaN(QuizData.GetOverallProgress()));
        QuizData.SetThemes([new Theme { color = "#111111" }, new Theme { color = "#222222" }]);
        Assert.Equal("#111111", QuizData.GetTheme(-1).color);
        Assert.Equal("#111111", QuizData.GetTheme(2).color);
        Assert.Equal("#222222", QuizData.GetTheme(1).color);
        int progress = 7, days = 7;
        Assert.False(QuizData.GetSectionStatus(5, ref progress, ref days));
        Assert.Equal((7, 7), (progress, days));
    }

    [Fact]
    public void SendResults_sends_nothing_when_no_result_qualifies()
    {
        env.StoreSection(Sections.Make(101));
        QuizData.LoadQuizFiles();
        var info = QuizData.GetSectionDataByID(101)!.subsections[0].info!;
        info.numRight = 2; // a run with no fails and fewer than 3 right does not qualify
        info.updated = env.Now;
        var other = QuizData.GetSectionDataByID(101)!.subsections[1].info!;
        other.failCounter = 1; // never played: no date

        QuizData.SendAllResults();

        Assert.Empty(server.uploads);
    }

    [Fact]
    public void SendResults_sends_progress_of_every_downloaded_section_and_the_qualifying_results()
    {
        env.StoreSection(Sections.Make(101, subsections: 1));
        env.StoreSection(Sections.Make(102, subsections: 2));
        QuizData.LoadQuizFiles();
        QuizData.UpdateSections(ServerError.noError, [new SectionData { section = 150, hash = "h" }]);
        var a = QuizData.GetSectionDataByID(101)!;
        a.subsections[0].info!.ApplyRun(0, env.Now);
        a.ComputeProgress();
        var b = QuizData.GetSectionDataByID(102)!;
        b.subsections[1].info!.ApplyRun(2, env.Now);
        b.ComputeProgress();

        QuizData.SendAllResults();

        var upload = Assert.Single(server.uploads);
        Assert.Equal((17, 1), (upload.id, upload.stars));
        Assert.Equal([(101, 100), (102, 17)], upload.progress.Select(p => (p.sectionId, p.progress)));
        Assert.Equal([(101, 1, 3, 0), (102, 2, 1, 1)], upload.results.Select(r => (r.section, r.subsection, r.num_right, r.fails)));
        Assert.Equal(QuizResultServer.FormatDate(env.Now.AddDays(180)), upload.results[0].expire);
    }

    [Fact]
    public void SetResults_merges_by_date_and_uploads_once_after_a_newer_server_result()
    {
        env.StoreSection(Sections.Make(101, subsections: 3));
        QuizData.LoadQuizFiles();
        var record = QuizData.GetSectionDataByID(101)!;
        var infos = record.subsections.Select(s => s.info!).ToArray();
        foreach (var info in infos) info.ApplyRun(1, env.Now.AddDays(-2));
        var local = env.Now.AddDays(-2);
        var expires = env.Now.AddDays(100);

        QuizData.SetResults(
        [
            new QuizResultServer(101, 1, 0, 3, expires, local.AddHours(-1)), // older than the device's: ignored
            new QuizResultServer(101, 2, 0, 3, expires, local),              // same time: taken, no upload by itself
            new QuizResultServer(999, 1, 0, 3, expires, local),              // unknown section: ignored
        ], shouldUpdate: true);
        Assert.Equal([2, 3, 2], infos.Select(i => i.numRight));
        Assert.Empty(server.uploads);
        Assert.Equal(78, record.progress);

        QuizData.SetResults([new QuizResultServer(101, 3, 0, 3, expires, local.AddHours(1))], shouldUpdate: false);
        Assert.Equal(3, infos[2].numRight);
        Assert.Empty(server.uploads);

        QuizData.SetResults([new QuizResultServer(101, 1, 0, 3, expires, local.AddHours(2))], shouldUpdate: true);
        Assert.Single(server.uploads);
        Assert.Equal(100, record.progress);
        Assert.Contains("\"diamonds\"", Prefs.GetString("accountData"));

        QuizData.SetResults(null, shouldUpdate: true);
        Assert.Single(server.uploads);
    }

    [Fact]
    public void ClearResults_empties_every_record_and_the_legacy_key()
    {
        env.StoreSection(Sections.Make(101));
        QuizData.LoadQuizFiles();
        var info = QuizData.GetSectionDataByID(101)!.subsections[0].info!;
        info.ApplyRun(1, env.Now);
        Prefs.SetString("data2", "old");

        QuizData.ClearResults();

        Assert.Equal((0, 0, DateTime.MinValue), (info.numRight, info.failCounter, info.updated));
        Assert.False(Prefs.HasKey("data2"));
    }

    [Fact]
    public void The_shipped_themes_give_eight_distinct_colours()
    {
        var themes = Theme.LoadShipped();
        Assert.Equal(8, themes.Length);
        Assert.Equal(8, themes.Select(t => t.color).Distinct().Count());
        Assert.All(themes, t => Assert.Matches("^#[0-9A-F]{6}$", t.bgSelected));
    }

    [Fact]
    public void UpdateServerList_raises_on_a_dry_run_and_clears_undownloaded_records_when_asked()
    {
        env.StoreSection(Sections.Make(101));
        QuizData.LoadQuizFiles();
        QuizData.UpdateSections(ServerError.noError, [new SectionData { section = 150, hash = "h" }, new SectionData { section = 151 }]);
        int raised = 0;
        UpdatedSectionList handler = () => raised++;
        QuizData.sectionListUpdate += handler;
        try
        {
            QuizData.UpdateServerList(true, false);
            Assert.Equal((1, 1), (raised, server.overviewRequests));

            server.overview = [new SectionData { section = 151 }];
            QuizData.UpdateServerList(true, true);
            Assert.Equal(2, server.overviewRequests);
            Assert.Equal([101, 151], QuizData.Sections.Select(s => s.section));
            Assert.Equal(2, raised);
        }
        finally
        {
            QuizData.sectionListUpdate -= handler;
        }
    }
}
