using System.Text.Json.Nodes;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Social;
using Vitaro.Tests.Net;
using Vitaro.Tests.Quiz;
using Vitaro.Tests.Ui;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Social;

/// <summary>
/// The real UI root with the certificates screen and the section screen, a signed-in user, three
/// downloaded sections (1 and 3 offer a certificate, 2 does not) and the scripted server.
/// </summary>
public sealed class CertificateEnv : IDisposable
{
    public UiEnv Ui { get; }
    public NetEnv Net => Ui.Net!;
    public ScriptedServer Server => Net.Server;
    /// <summary>Certificate records the server answers with (the list asks for them).</summary>
    public CertificateInfo[] records = [];

    public CertificateEnv(DateTime now, bool verified = true, bool team = true, string locale = "de")
    {
        Ui = new UiEnv(locale, withServer: true);
        Ui.App.Clock.Set(now);
        UserData.CreateUser(new UserDataStorage
        {
            id = 17, nickname = "anna", firstname = "Anna", lastname = "Kühn", emailclear = "anna@example.org",
            knowledgeLevel = "PFK", verified = verified,
            team = team ? new TeamInfo { id = 4, name = "Station 4" } : null,
        });
        UserData.SetAuthToken("tok-1");
        foreach (var (id, certificate) in new[] { (1, true), (2, false), (3, true) })
        {
            var s = Sections.Make(id);
            s.hasCertificate = certificate;
            Ui.App.StoreSection(s);
        }
        QuizData.LoadQuizFiles();
        Server.respond = r => r.path.Contains("/history/Certificates/", StringComparison.Ordinal)
            ? Reply.Json(new { data = records })
            : Reply.Json(new { method = "", id = 0, affectedRows = 0, error = "" });
        Ui.Build(UiEnv.AllScreens.Select(id => (Func<RectTransform, IScreen>)(parent => id switch
        {
            ScreenID.Certificates => ListScreenLayout.Build(parent),
            ScreenID.Section => SectionScreenLayout.Build(parent),
            ScreenID.Profile => MenuPageLayout.BuildPage(parent, id, OptionType.Profile),
            _ => UiLayout.NewScreen<IScreen>(parent, id),
        })));
        Ui.Settle(2);
    }

    public ListScreen Screen => (ListScreen)UISystem.GetScreen(ScreenID.Certificates)!;
    public CertificateList List => Screen.list!;
    public CertificateScreen Dialog => List.requestScreen!;

    /// <summary>Opens the certificates screen and waits for the list's data.</summary>
    public CertificateList Open(ScreenID from = ScreenID.undef)
    {
        int before = Requests("/history/Certificates/").Count;
        UISystem.GotoScreen(ScreenID.Certificates, from, -1);
        Net.Until(() => Requests("/history/Certificates/").Count > before && !List.loading, "the certificate data");
        Ui.Settle(2);
        return List;
    }

    public List<RecordedRequest> Requests(string path) =>
        Server.Requests.Where(r => r.path.Contains(path, StringComparison.Ordinal)).ToList();

    public static JsonObject Payload(RecordedRequest r) => JsonNode.Parse(r.QueryJson)!.AsObject();

    public CertificateElement Row(int sectionId) => List.elements.Single(e => e.SectionID == sectionId);

    public CertificateBtn Button(int sectionId, int quarter, int year) =>
        Row(sectionId).certificates.Single(b => b.CheckTime(quarter, year));

    public void Dispose() => Ui.Dispose();
}
