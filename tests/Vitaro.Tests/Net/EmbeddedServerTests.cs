using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Server.Hosting;
using Vitaro.Storage;
using Vitaro.Tests.Quiz;
using Vitaro.App;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Net;

/// <summary>The client against the real embedded server: both sides of the wire contract together.</summary>
[Collection("app-state")]
public sealed class EmbeddedServerTests : IAsyncLifetime
{
    private NetEnv env = null!;
    private VitaroServerHost host = null!;
    private string root = "";

    public async Task InitializeAsync()
    {
        env = new NetEnv();
        root = Directory.CreateTempSubdirectory("vitaro-net-e2e-").FullName;
        host = await VitaroServerHost.StartAsync(new VitaroServerOptions
        {
            DataDirectory = Path.Combine(root, "data"),
            Pbkdf2Iterations = 1_000,
        });
        Paths.production = host.BaseAddress.ToString();
    }

    public async Task DisposeAsync()
    {
        env.Dispose();
        await host.DisposeAsync();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Create_login_upload_and_read_back_through_the_token_check()
    {
        // A section the server has: it refuses results of sections and subsections it does not know.
        var section = Sections.Make(101, subsections: 2);
        env.App.StoreSection(section);
        Assert.True(QuizData.AddQuizFile(section.FileName, out _));
        string hash = Digests.Sha256Base64("geheim-123");

        // Create: the answer's token signs the user in.
        var created = new List<(ServerError e, UserDataStorage? u)>();
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, "erika", "Erika", "Muster", hash, "erika@example.org",
            "10115", "Berlin", 0, "10117", "Klinik Mitte", false, 0, 1, (_, e, u, _) => created.Add((e, u)));
        env.Until(() => created.Count > 0, "account creation");
        Assert.Equal(ServerError.noError, created[0].e);
        Assert.True(created[0].u!.id > 0);
        Assert.NotEqual("", UserData.authToken);

        // A name that is now taken, and a free one.
        var names = new List<(ServerError, string)>();
        DataExchange2.CheckUsername("erika", (e, n) => names.Add((e, n)));
        env.Until(() => names.Count == 1);
        DataExchange2.CheckUsername("someone-else", (e, n) => names.Add((e, n)));
        env.Until(() => names.Count == 2);
        Assert.Equal([(ServerError.userAlreadyExists, "erika"), (ServerError.noError, "someone-else")], names);

        // Log in again from a signed-out device.
        UserData.LogOut();
        var wrong = new List<ServerError>();
        DataExchange2.Login("erika", Digests.Sha256Base64("falsch-123"), (_, e, _, _) => wrong.Add(e));
        env.Until(() => wrong.Count > 0, "the failed login");
        Assert.Equal([ServerError.userOrPasswordWrong], wrong);
        var login = new List<(ServerError e, UserDataStorage? u)>();
        DataExchange2.Login("erika", hash, (_, e, u, _) => login.Add((e, u)));
        env.Until(() => login.Count > 0, "the login");
        Assert.Equal(ServerError.noError, login[0].e);
        Assert.True(UserData.loggedIn);
        Assert.Equal("Erika", UserData.firstname);

        // Upload one result.
        var now = env.App.Now;
        var result = new QuizResultServer(101, 1, 1, 3, now.AddDays(30), now.AddMinutes(-5)).GetSectionResult();
        var upload = new List<ServerError>();
        // One run earns at most 3 × 3 diamonds, which the server allows.
        DataExchange2.SendResult(UserData.id, "", 9, 0, [new Progress(101, 50)], [result], (e, _) => upload.Add(e));
        env.Until(() => upload.Count > 0, "the upload");
        Assert.Equal([ServerError.noError], upload);

        // Forget it locally; the token check brings it back from the server.
        QuizData.ClearResults();
        UserData.edited = DateTime.MinValue;
        Assert.Equal(0, QuizData.GetSectionDataByID(101)!.subsections[0].info!.numRight);
        var check = new List<(bool, bool)>();
        DataExchange2.CheckToken((d, a) => check.Add((d, a)));
        env.Until(() => check.Count > 0, "the token check");

        Assert.Equal([(true, false)], check);
        var back = Assert.Single(UserData.GetQuizResults(101));
        Assert.Equal((1, 3, 1), (back.subSection, back.right, back.fails));
        Assert.Equal(QuizResultServer.FormatDate(now.AddDays(30)), QuizResultServer.FormatDate(back.expires));
        var info = QuizData.GetSectionDataByID(101)!.subsections[0].info!;
        Assert.Equal((3, 1), (info.numRight, info.failCounter));
        Assert.Equal(9, UserData.diamonds);
    }

    [Fact]
    public void The_section_list_and_a_section_file_come_from_the_server()
    {
        var list = new List<(ServerError e, QuizFiles.SectionData[]? s)>();
        DataExchange2.GetSectionList((e, s) => list.Add((e, s)));
        env.Until(() => list.Count > 0, "the overview");
        Assert.Equal(ServerError.noError, list[0].e);
        var first = list[0].s!.OrderBy(s => s.section).First();

        var done = new List<bool>();
        DataExchange2.instance!.StartCoroutine(DataExchange2.DownloadFileR("quizdata", first.FileName, v => done.Add(v)));
        env.Until(() => done.Count > 0, "the download");

        Assert.Equal([true], done);
        Assert.Equal(first.hash, StorageHandler.GenerateHash("quizdata", first.FileName));
        Assert.True(QuizData.AddQuizFile(first.FileName, out var data));
        Assert.Equal(first.section, data!.section);
    }
}
