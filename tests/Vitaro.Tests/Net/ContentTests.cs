using System.Text;
using QuizFiles;
using Vitaro.Account;
using Vitaro.Engine.Rendering;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Tests.Quiz;
using Vitaro.Tests.Storage;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Net;

/// <summary>Result upload, section overview, and the serialised file and image downloads.</summary>
[Collection("app-state")]
public sealed class ContentTests : IDisposable
{
    private readonly NetEnv env = new();

    public void Dispose() => env.Dispose();

    private static void Upload(OnResultUpdatedDelegate receiver) =>
        DataExchange2.SendResult(17, "", 5, 0, [new Progress(1, 33)],
            [new SectionResults { section = 1, subsection = 1, num_right = 3, expire = "20260401100000", updated = "20260302100000" }], receiver);

    [Fact]
    public void A_second_SendResult_takes_over_the_receiver_and_the_later_answer_calls_nobody()
    {
        env.SignIn();
        var release = new TaskCompletionSource();
        env.Server.respond = _ => new Reply
        {
            body = Encoding.ASCII.GetBytes(Digests.Utf8ToBase64(Json.ToJson(new GenericResponse()))),
            hold = release.Task,
        };
        var first = new List<ServerError>();
        var second = new List<ServerError>();

        Upload((e, _) => first.Add(e));
        Upload((e, _) => second.Add(e));
        env.Until(() => env.Server.Count == 2, "both uploads");
        release.SetResult();
        env.Frames(30);

        Assert.Empty(first);
        Assert.Equal([ServerError.noError], second);
    }

    [Fact]
    public void An_upload_started_by_the_receiver_of_the_last_one_gets_its_own_answer()
    {
        env.SignIn();
        var got = new List<string>();

        Upload((e, _) =>
        {
            got.Add("first " + e);
            Upload((e2, _) => got.Add("second " + e2));
        });
        env.Until(() => got.Count == 2, "both answers");

        Assert.Equal(["first noError", "second noError"], got);
        Assert.Equal(2, env.Server.Count);
    }

    [Fact]
    public void A_failed_upload_marks_the_profile_as_changed()
    {
        env.SignIn();
        UserData.edited = DateTime.MinValue;
        env.Server.respond = _ => Reply.Status(500);
        var got = new List<ServerError>();

        Upload((e, _) => got.Add(e));
        env.Until(() => got.Count > 0);

        Assert.Equal([ServerError.unknownServerError], got);
        Assert.Equal(env.App.Now, UserData.edited);
    }

    [Fact]
    public void The_quiz_engine_uploads_through_the_client()
    {
        env.SignIn();
        var section = Sections.WithRights(env.App.Now, 10, 3, -1);
        env.App.StoreSection(section);
        Assert.True(QuizData.AddQuizFile(section.FileName, out var record));
        record!.subsections[0].info = section.subsections[0].info;
        record.ComputeProgress();

        QuizData.SendAllResults();
        env.Until(() => env.Server.Count == 1);

        var sent = Json.FromJson<UserDataStorage>(env.Server.Single().BodyJson);
        Assert.Equal(17, sent.id);
        Assert.Equal(3, Assert.Single(sent.quizdata!).num_right);
        Assert.Equal(50, Assert.Single(sent.progress!).progress);
    }

    [Fact]
    public void The_section_list_is_read_through_the_data_wrapper()
    {
        env.Server.respond = _ => Reply.Json(new { data = new[] { new { section = 7, name = "Hygiene", hash = "abc" } } });
        var got = new List<(ServerError, SectionData[]?)>();

        DataExchange2.GetSectionList((e, s) => got.Add((e, s)));
        env.Until(() => got.Count > 0);

        var (error, sections) = got.Single();
        Assert.Equal(ServerError.noError, error);
        Assert.Equal(("Hygiene", "abc"), (sections!.Single().name, sections!.Single().hash));
    }

    [Fact]
    public void A_failed_section_list_is_reported_as_offline()
    {
        env.Server.respond = _ => Reply.Status(503);
        var got = new List<(ServerError, SectionData[]?)>();

        DataExchange2.GetSectionList((e, s) => got.Add((e, s)));
        env.Until(() => got.Count > 0);

        Assert.Equal([(ServerError.offline, (SectionData[]?)null)], got);
    }

    [Fact]
    public void Two_file_downloads_started_in_one_frame_run_one_after_the_other()
    {
        var release = new TaskCompletionSource();
        const string first = "{\"section\":1,\"name\":\"Eins\"}";
        const string second = "{\"section\":2,\"name\":\"Zwei – ü\"}";
        env.Server.respond = r => r.QueryJson.Contains("section_1.json")
            ? new Reply { body = Encoding.UTF8.GetBytes(first), hold = release.Task }
            : Reply.Raw(second);
        var done = new List<string>();

        DataExchange2.instance!.StartCoroutine(DataExchange2.DownloadFileR("quizdata", "section_1.json", v => done.Add("1:" + v)));
        DataExchange2.instance!.StartCoroutine(DataExchange2.DownloadFileR("quizdata", "section_2.json", v => done.Add("2:" + v)));
        env.Until(() => env.Server.Count == 1);
        env.Frames(20);
        Assert.Equal(1, env.Server.Count);
        release.SetResult();
        env.Until(() => done.Count == 2);

        Assert.Equal(["1:True", "2:True"], done);
        Assert.Equal(1, env.Server.maxInFlight);
        Assert.Contains("section_1.json", env.Server.Requests[0].QueryJson);
        Assert.Equal(first, StorageHandler.ReadFile("quizdata", "section_1.json"));
        Assert.Equal(second, StorageHandler.ReadFile("quizdata", "section_2.json"));
        Assert.False(DataExchange2.waitForDownload);
    }

    [Fact]
    public void The_store_downloads_through_the_client()
    {
        env.Server.respond = _ => Reply.Raw("{\"section\":5}");
        var done = new List<bool>();

        StorageHandler.DownloadQuizdata("section_5.json", v => done.Add(v));
        env.Until(() => done.Count == 1);

        Assert.Equal([true], done);
        Assert.Equal("{\"file\":\"section_5.json\",\"folder\":\"quizdata\"}", env.Server.Single().QueryJson);
        Assert.Equal("{\"section\":5}", StorageHandler.ReadFile("quizdata", "section_5.json"));
    }

    [Fact]
    public void A_failed_file_download_stores_nothing_and_reports_false()
    {
        env.Server.respond = _ => Reply.Status(404, "missing");
        var done = new List<bool>();

        DataExchange2.instance!.StartCoroutine(DataExchange2.DownloadFileR("glossar", "glossar.json", v => done.Add(v)));
        env.Until(() => done.Count == 1);

        Assert.Equal([false], done);
        Assert.Null(StorageHandler.ReadFile("glossar", "glossar.json"));
        Assert.False(DataExchange2.waitForDownload);
    }

    [Fact]
    public void Image_downloads_run_in_call_order_and_a_404_calls_nobody()
    {
        var images = new Dictionary<string, byte[]> { ["a.png"] = TestPng.Bytes(4, 2), ["c.png"] = TestPng.Bytes(8, 6) };
        env.Server.respond = r =>
        {
            string name = Json.FromJson<Dictionary<string, string>>(r.QueryJson)["file"];
            return images.TryGetValue(name, out var png) ? Reply.Bytes(png) : Reply.Status(404);
        };
        var got = new List<string>();
        void Start(string name) => DataExchange2.instance!.StartCoroutine(
            DataExchange2.DownloadImageR("icons", name, t => got.Add($"{name}:{t!.width}x{t.height}")));

        Start("a.png");
        Start("b.png");
        Start("c.png");
        env.Until(() => got.Count == 2 && env.Server.Count == 3);
        env.Frames();

        Assert.Equal(["a.png:4x2", "c.png:8x6"], got);
        Assert.Equal(["a.png", "b.png", "c.png"],
            env.Server.Requests.Select(r => Json.FromJson<Dictionary<string, string>>(r.QueryJson)["file"]));
        Assert.Equal(1, env.Server.maxInFlight);
        Assert.Equal(images["c.png"], File.ReadAllBytes(Path.Combine(env.App.DataDir, StorageHandler.imagePath, "c.png")));
        Assert.False(File.Exists(Path.Combine(env.App.DataDir, StorageHandler.imagePath, "b.png")));
    }

    [Fact]
    public void An_answer_that_is_no_image_calls_nobody()
    {
        env.Server.respond = _ => Reply.Raw("<html>not an image</html>");
        var got = new List<Texture?>();

        DataExchange2.instance!.StartCoroutine(DataExchange2.DownloadImageR("icons", "x.png", t => got.Add(t)));
        env.Until(() => env.Server.Count == 1);
        env.Frames();

        Assert.Empty(got);
    }
}
