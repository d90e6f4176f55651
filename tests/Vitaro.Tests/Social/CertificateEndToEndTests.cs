using MimeKit;
using PdfSharp.Pdf.IO;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Server.Hosting;
using Vitaro.Social;
using Vitaro.Tests.Net;
using Vitaro.Tests.Ui;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Social;

/// <summary>
/// Certificates against the real embedded server with its demo content: a verified member of a
/// team requests the certificate with the team copy and the outbox holds the PDF; an unverified
/// user gets the verification path.
/// </summary>
[Collection("app-state")]
public sealed class CertificateEndToEndTests : IAsyncLifetime
{
    private const int section = 101;
    private static readonly DateTime May = new(2026, 5, 14, 10, 0, 0, DateTimeKind.Local);

    private UiEnv env = null!;
    private VitaroServerHost host = null!;
    private string root = "";
    private string Data => Path.Combine(root, "data");
    private string Outbox => Path.Combine(Data, "outbox");
    private NetEnv Net => env.Net!;

    public async Task InitializeAsync()
    {
        env = new UiEnv(withServer: true);
        env.App.Clock.Set(May);
        root = Directory.CreateTempSubdirectory("vitaro-cert-e2e-").FullName;
        host = await AppBoot.StartEmbeddedAsync(new VitaroServerOptions { DataDirectory = Data, Pbkdf2Iterations = 1_000 });
        Paths.production = host.BaseAddress.ToString();
    }

    public async Task DisposeAsync()
    {
        env.Dispose();
        await host.DisposeAsync();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private void CreateAccount(string nickname)
    {
        var done = new List<ServerError>();
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, nickname, "Marta", "Kühn", Digests.Sha256Base64("geheim-123"),
            nickname + "@example.org", "50667", "Köln", 0, "50668", "St. Anna", false, 0, 1, (_, e, _, _) => done.Add(e));
        Net.Until(() => done.Count > 0, "the new account");
        Assert.Equal([ServerError.noError], done);
    }

    /// <summary>
    /// Uploads results with this many right answers over the section's four subsections; the server
    /// computes the progress from them (right answers of 12) and files it under today's quarter.
    /// </summary>
    private void Progress(int rightAnswers)
    {
        var done = new List<ServerError>();
        DateTime now = WallClock.Now;
        var results = Enumerable.Range(1, 4).Select(sub => new QuizResultServer(section, sub, 0, Math.Clamp(rightAnswers - 3 * (sub - 1), 0, 3),
            now.AddDays(30), now.AddMinutes(-5)).GetSectionResult()).ToList();
        int progress = (int)MathF.Round(rightAnswers / 12f * 100f, MidpointRounding.ToEven);
        DataExchange2.SendResult(UserData.id, "", 0, 0, [new Vitaro.Quiz.Progress(section, progress)], results, (e, _) => done.Add(e));
        Net.Until(() => done.Count > 0, "the result upload");
        Assert.Equal([ServerError.noError], done);
    }

    private string[] Mails(string kind) =>
        Directory.Exists(Outbox) ? Directory.GetFiles(Outbox, $"*-{kind}-*.eml").Order().ToArray() : [];

    private MimeMessage WaitForMail(string kind, int count = 1)
    {
        Net.Until(() => Mails(kind).Length >= count, kind + " mail");
        return MimeMessage.Load(Mails(kind)[count - 1]);
    }

    /// <summary>Asks for the verification mail and opens its link, as the user's browser would; then the app checks its token.</summary>
    private void Verify()
    {
        int before = Mails("verification").Length;
        var asked = new List<ServerError>();
        DataExchange2.RequestVerifyMail(e => asked.Add(e));
        Net.Until(() => asked.Count > 0, "the verification request");
        var mail = WaitForMail("verification", before + 1);
        string link = mail.TextBody!.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("http", StringComparison.Ordinal));
        using var http = new HttpClient();
        Assert.True(http.GetAsync(link).GetAwaiter().GetResult().IsSuccessStatusCode);
        var checkedToken = new List<bool>();
        DataExchange2.CheckToken((ok, _) => checkedToken.Add(ok));
        Net.Until(() => checkedToken.Count > 0, "the token check");
        Assert.True(UserData.verified);
    }

    /// <summary>A team with a mail address for certificate copies, made with the operator's command; joined by the user.</summary>
    private void JoinTeam()
    {
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Vitaro.Server.Cli.ServerCli.RunAsync(["team", "add", "Station 3B", "50667", "Köln", "station3b@example.org", "--DataDirectory", Data])
                .GetAwaiter().GetResult());
        }
        finally
        {
            Console.SetOut(console);
        }
        var m = System.Text.RegularExpressions.Regex.Match(output.ToString(), @"team (\d+) .* join code (\S+)");
        Assert.True(m.Success, output.ToString());
        var joined = new List<(ServerError, TeamInfo?)>();
        DataExchange2.EnterTeam(UserData.id, int.Parse(m.Groups[1].Value), m.Groups[2].Value, (e, t) => joined.Add((e, t)));
        Net.Until(() => joined.Count > 0, "joining the team");
        Assert.Equal(ServerError.noError, joined[0].Item1);
        UserData.ChangeTeam(joined[0].Item2);
        Assert.True(UserData.HasTeam());
    }

    private CertificateList OpenList()
    {
        QuizData.UpdateServerList(false, false);
        Net.Until(() => QuizData.GetSectionDataByID(section) != null, "the section list");
        env.Build(UiEnv.AllScreens.Select(id => (Func<RectTransform, IScreen>)(parent => id == ScreenID.Certificates
            ? ListScreenLayout.Build(parent)
            : UiLayout.NewScreen<IScreen>(parent, id))));
        env.Settle(2);
        UISystem.GotoScreen(ScreenID.Certificates);
        var list = ((ListScreen)UISystem.GetScreen(ScreenID.Certificates)!).list!;
        Net.Until(() => list.elements.Count > 0 && !list.loading && Quarter(list).progress!.gameObject.activeSelf, "the certificate records");
        return list;
    }

    private static CertificateBtn Quarter(CertificateList list) =>
        list.elements.Single(e => e.SectionID == section).certificates.Single(b => b.CheckTime(2, 2026));

    [Fact]
    public void A_verified_team_member_requests_the_certificate_and_the_outbox_holds_the_pdf()
    {
        CreateAccount("marta");
        Verify();
        JoinTeam();
        Progress(8);
        var list = OpenList();

        Assert.Equal("2025/2026", list.yearLabel!.text);
        var quarter = Quarter(list);
        Assert.Equal("67", quarter.progress!.text);
        Assert.True(quarter.btn!.interactable);
        Assert.False(quarter.releasedIcon!.activeSelf);

        quarter.btn.onClick.Invoke();
        var dialog = list.requestScreen!;
        Assert.True(dialog.isShown);
        Assert.True(dialog.sendCopyPanel!.activeSelf);
        Assert.True(dialog.sendCopy!.selected);
        dialog.submitBtn!.onClick.Invoke();
        Net.Until(() => !dialog.isShown, "the certificate request");
        Assert.True(quarter.releasedIcon.activeSelf);

        var sectionName = QuizData.GetSectionDataByID(section)!.name;
        foreach (var (kind, to) in new[] { ("certificate", "marta@example.org"), ("certificate_copy", "station3b@example.org") })
        {
            var mail = WaitForMail(kind);
            Assert.Equal(to, mail.To.Mailboxes.Single().Address);
            var pdf = Assert.IsType<MimePart>(mail.Attachments.Single());
            Assert.Equal("application/pdf", pdf.ContentType.MimeType);
            using var bytes = new MemoryStream();
            pdf.Content!.DecodeTo(bytes);
            Assert.Equal("%PDF-"u8.ToArray(), bytes.ToArray()[..5]);
            bytes.Position = 0;
            using var document = PdfReader.Open(bytes, PdfDocumentOpenMode.Import);
            Assert.Equal(1, document.PageCount);
            Assert.Contains("Marta Kühn", document.Info.Title);
            Assert.Contains(sectionName, document.Info.Subject);
            Assert.Matches($"^VIT-2026-Q2-{section}-", document.Info.Keywords);
        }

        // Loaded again, the server's record carries the release.
        env.Settle();
        UISystem.GotoScreen(ScreenID.Options);
        env.Settle();
        UISystem.GotoScreen(ScreenID.Certificates);
        Net.Until(() => !list.loading && Quarter(list).releasedIcon!.activeSelf, "the reloaded list");
    }

    [Fact]
    public void An_unverified_user_gets_the_verification_hint_and_asks_for_the_mail_once_per_showing()
    {
        CreateAccount("jonas");
        Progress(9);
        var list = OpenList();
        var quarter = Quarter(list);
        Assert.True(quarter.btn!.interactable);

        quarter.btn.onClick.Invoke();
        var dialog = list.requestScreen!;
        Assert.True(dialog.infobox!.gameObject.activeSelf);
        Assert.Equal(LocaManager.GetString("BTN_VERIFY"), dialog.submitBtnText!.text);
        int before = Mails("verification").Length;
        dialog.submitBtn!.onClick.Invoke();
        dialog.submitBtn.onClick.Invoke();
        Net.Until(() => dialog.errorPanel!.activeSelf, "the mail request's answer");
        WaitForMail("verification", before + 1);
        Net.Frames(30);
        Assert.Equal(before + 1, Mails("verification").Length);
        Assert.Empty(Mails("certificate"));
    }
}
