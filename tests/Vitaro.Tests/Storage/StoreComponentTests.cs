using Vitaro.Engine.Rendering;
using QuizFiles;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Tests.Quiz;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Storage;

[Collection("app-state")]
public sealed class StoreComponentTests : IDisposable
{
    private readonly AppEnv env = new();
    private readonly RecordingServer server = new();

    public StoreComponentTests()
    {
        env.StartEngine();
        server.Register();
        env.SignIn();
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void The_store_opens_once_and_writes_its_catalogue_when_destroyed()
    {
        var first = StorageHandler.instance!;
        var second = new GameObject("copy").AddComponent<StorageHandler>();
        env.Host!.Step();
        Assert.Same(first, StorageHandler.instance);
        Assert.True(second.isDestroyed);

        StorageHandler.SaveImageToStorage("icon.png", TestPng.Bytes(1, 1));
        string catalogue = Path.Combine(env.DataDir, "system", "contents.xml");
        Assert.False(File.Exists(catalogue));
        EngineObject.Destroy(first.gameObject);
        env.Host.Step();
        Assert.Contains("icon.png", File.ReadAllText(catalogue));
        Assert.Null(StorageHandler.instance);
    }

    [Fact]
    public void Stored_images_load_in_the_background_and_unlisted_ones_give_nothing_at_once()
    {
        StorageHandler.SaveImageToStorage("icon.png", TestPng.Bytes(32, 16));
        Texture? loaded = null;
        bool called = false;
        StorageHandler.GetImageFromStorage("icon.png", t => { loaded = t; called = true; });
        Assert.True(env.StepUntil(() => called));
        Assert.Equal((32, 16), (loaded!.width, loaded.height));

        StorageHandler.SaveImageToStorage("broken.png", [1, 2, 3, 4]);
        bool calledBroken = false;
        StorageHandler.GetImageFromStorage("broken.png", t => { calledBroken = t == null; });
        Assert.True(env.StepUntil(() => calledBroken));

        bool calledMissing = false;
        StorageHandler.GetImageFromStorage("missing.png", t => { calledMissing = t == null; });
        Assert.True(calledMissing);
    }

    [Fact]
    public void A_stored_icon_that_does_not_decode_leaves_the_store_and_the_next_overview_fetches_it_again()
    {
        var file = Sections.Make(6, subsections: 1);
        file.icon = "icon_6.png";
        file.icon_hash = "ih";
        // Garbage bytes under a catalogue entry, as a crash or a bad disk left them.
        StorageHandler.SaveImageToStorage("icon_6.png", [0x89, 0x50, 1, 2, 3]);
        env.StoreSection(file);
        server.images["sectionIcons/icon_6.png"] = TestPng.Bytes(8, 8);
        Assert.True(QuizData.AddQuizFile(file.FileName, out var record));
        Assert.True(env.StepUntil(() => !record!.IsIconLoading));
        Assert.Null(record!.image);
        Assert.False(StorageHandler.HasImageInStorage("icon_6.png", ""));
        Assert.False(File.Exists(Path.Combine(env.DataDir, "icons", "icon_6.png")));
        Assert.Empty(server.imageRequests);

        QuizData.UpdateSections(ServerError.noError, [new SectionData { section = 6, icon = "icon_6.png", icon_hash = "ih", hash = record.hash }]);
        Assert.True(env.StepUntil(() => record.image != null));
        Assert.Equal(["sectionIcons/icon_6.png"], server.imageRequests);
        Assert.True(StorageHandler.HasImageInStorage("icon_6.png", StorageHandler.GenerateHash(TestPng.Bytes(8, 8))));
    }

    [Fact]
    public void Content_files_are_replaced_whole_owner_only_and_a_stale_temp_file_is_no_obstacle()
    {
        string path = Path.Combine(env.DataDir, "quizdata", "section_7.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // What a crash during an earlier write leaves beside the file.
        File.WriteAllText(path + ".tmp", "{\"section\":7,\"na");

        Assert.True(StorageHandler.SaveFileToStorage("quizdata", "section_7.json", Json.ToJson(Sections.Make(7))));
        Assert.True(StorageHandler.SaveImageToStorage("icon_7.png", TestPng.Bytes(2, 2)));

        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(7, Json.FromJson<SectionData>(File.ReadAllText(path)).section);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(env.DataDir, "icons", "icon_7.png")));
        }
        Assert.Empty(Directory.GetFiles(env.DataDir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Downloading_a_section_stores_it_refreshes_the_record_and_fetches_its_icon()
    {
        var file = Sections.Make(5, subsections: 3);
        file.icon = "icon_5.png";
        file.name = "Hygiene";
        server.files["quizdata/section_5.json"] = Json.ToJson(file);
        server.images["sectionIcons/icon_5.png"] = TestPng.Bytes(8, 8);
        QuizData.UpdateSections(ServerError.noError, [new SectionData { section = 5, name = "Hygiene", hash = "h" }]);
        var record = QuizData.GetSectionDataByID(5)!;
        var outcomes = new List<bool>();

        Assert.True(QuizData.DownloadSection(5, outcomes.Add));
        Assert.True(record.downloadActive);
        Assert.True(env.Host!.StepUntil(() => outcomes.Count == 1 && record.image != null, 50));

        Assert.Equal([true], outcomes);
        Assert.True(record.downloaded);
        Assert.False(record.downloadActive);
        Assert.Equal(3, record.subsections.Length);
        Assert.Equal(StorageHandler.GenerateHash("quizdata", "section_5.json"), record.hash);
        Assert.Equal(["sectionIcons/icon_5.png"], server.imageRequests);
        Assert.True(StorageHandler.HasImageInStorage("icon_5.png", ""));
        Assert.Same(record, QuizData.GetSectionDataByID(5));
        Assert.Single(QuizData.Sections);
        Assert.False(QuizData.DownloadSection(6, outcomes.Add));
    }

    [Fact]
    public void A_failed_download_reports_false_and_leaves_the_record()
    {
        QuizData.UpdateSections(ServerError.noError, [new SectionData { section = 7, hash = "h" }]);
        var record = QuizData.GetSectionDataByID(7)!;
        var outcomes = new List<bool>();
        QuizData.DownloadSection(7, outcomes.Add);
        Assert.True(env.Host!.StepUntil(() => outcomes.Count == 1, 20));
        Assert.Equal([false], outcomes);
        Assert.False(record.downloaded);
        Assert.False(record.downloadActive);
    }

    [Fact]
    public void A_downloaded_file_that_cannot_be_parsed_is_removed_and_reported_as_failed()
    {
        server.files["quizdata/section_7.json"] = "{\"section\": 7, \"subsections\": [";
        QuizData.UpdateSections(ServerError.noError, [new SectionData { section = 7, hash = "h" }]);
        var outcomes = new List<bool>();
        QuizData.DownloadSection(7, outcomes.Add);
        Assert.True(env.Host!.StepUntil(() => outcomes.Count == 1, 20));

        Assert.Equal([false], outcomes);
        Assert.False(QuizData.GetSectionDataByID(7)!.downloaded);
        Assert.False(File.Exists(Path.Combine(env.DataDir, "quizdata", "section_7.json")));
        Assert.False(StorageHandler.contents.HasFile("section_7.json", "quizdata", ""));

        // A later good download of the same section raises the same handler again.
        server.files["quizdata/section_7.json"] = Json.ToJson(Sections.Make(7));
        QuizData.DownloadSection(7, _ => { });
        Assert.True(env.Host.StepUntil(() => outcomes.Count == 2, 20));
        Assert.Equal([false, true], outcomes);
        Assert.True(QuizData.GetSectionDataByID(7)!.downloaded);
    }

    [Fact]
    public void A_stored_icon_is_loaded_from_the_store_without_a_download()
    {
        var file = Sections.Make(8);
        file.icon = "icon_8.png";
        env.StoreSection(file);
        StorageHandler.SaveImageToStorage("icon_8.png", TestPng.Bytes(5, 6));
        int raised = 0;

        QuizData.LoadQuizFiles();
        var record = QuizData.GetSectionDataByID(8)!;
        record.imageUpdated += () => raised++;
        Assert.True(env.StepUntil(() => record.image != null));

        Assert.Equal(1, raised);
        Assert.Empty(server.imageRequests);
        Assert.Equal(5, record.image!.width);
    }

    [Fact]
    public void An_icon_name_that_is_not_a_plain_file_name_is_never_requested()
    {
        QuizData.UpdateSections(ServerError.noError, [new SectionData { section = 9, hash = "h", icon = "../../etc/passwd" }]);
        QuizData.GetSectionDataByID(9)!.LoadIcon();
        env.Host!.Step(3);
        Assert.Empty(server.imageRequests);
        Assert.Contains(env.Host.Log.Errors, e => e.Message.Contains("refused", StringComparison.Ordinal) || e.Message.Contains("cannot download", StringComparison.Ordinal));
    }
}
