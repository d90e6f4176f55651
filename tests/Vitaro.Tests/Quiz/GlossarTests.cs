using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Quiz;

[Collection("app-state")]
public sealed class GlossarTests : IDisposable
{
    private readonly AppEnv env = new();
    private readonly RecordingServer server = new();

    public GlossarTests()
    {
        env.StartEngine();
        server.Register();
    }

    public void Dispose()
    {
        OnlineTester.ResetForTests();
        env.Dispose();
    }

    private const string TwoTerms =
        "{\"data\":[{\"glossar_word\":\"Dekubitus\",\"glossar_desc\":\"alt\"},{\"glossar_word\":\"Sturz\",\"glossar_desc\":\"Fall\"},{\"glossar_word\":\"Dekubitus\",\"glossar_desc\":\"Druckgeschwür\"}]}";

    [Fact]
    public void A_stored_glossary_is_read_and_a_repeated_term_keeps_its_last_description()
    {
        StorageHandler.SaveFileToStorage("glossar", "glossar.json", TwoTerms);
        Glossar.Load();
        Assert.Equal("Druckgeschwür", Glossar.GetDesc("Dekubitus"));
        Assert.Equal("Fall", Glossar.GetDesc("Sturz"));
        Assert.Equal("", Glossar.GetDesc("Unbekannt"));
        Assert.Empty(server.fileRequests);
    }

    [Fact]
    public void A_missing_glossary_is_downloaded_and_read()
    {
        server.files["glossar/glossar.json"] = TwoTerms;
        Glossar.Load();
        Assert.Equal(["glossar/glossar.json"], server.fileRequests);
        Assert.True(env.Host!.StepUntil(() => Glossar.GetDesc("Sturz") == "Fall", 20));
    }

    [Fact]
    public void An_unreadable_glossary_is_logged_and_replaced_by_a_download()
    {
        StorageHandler.SaveFileToStorage("glossar", "glossar.json", "{\"data\":[{\"glossar_word\":");
        server.files["glossar/glossar.json"] = TwoTerms;
        server.files.Remove("glossar/glossar.json");
        Glossar.Load();
        Assert.Contains(env.Host!.Log.Errors, e => e.Message.StartsWith("Glossar:", StringComparison.Ordinal));
        // Out of the store even while the download fails, so the next start does not read it again.
        Assert.False(StorageHandler.HasFileInStorage("glossar.json", "glossar", ""));
        env.Host.Step(5);
        server.files["glossar/glossar.json"] = TwoTerms;
        Glossar.Load();
        Assert.True(env.Host.StepUntil(() => Glossar.GetDesc("Sturz") == "Fall", 20));
    }

    [Fact]
    public void Offline_the_glossary_is_not_refreshed_and_a_refresh_empties_it_until_stored()
    {
        StorageHandler.SaveFileToStorage("glossar", "glossar.json", TwoTerms);
        Glossar.Load();
        Platform.ReachabilityService = new FixedReachability(NetworkReachability.NotReachable);
        OnlineTester.ResetForTests();
        new GameObject("online").AddComponent<OnlineTester>();
        Assert.False(OnlineTester.online);
        Glossar.UpdateGlossar();
        Assert.Equal("Fall", Glossar.GetDesc("Sturz"));
        Assert.Empty(server.fileRequests);

        OnlineTester.ResetForTests();
        server.files["glossar/glossar.json"] = "{\"data\":[{\"glossar_word\":\"Sturz\",\"glossar_desc\":\"neu\"}]}";
        Glossar.UpdateGlossar();
        Assert.Equal("", Glossar.GetDesc("Sturz"));
        Assert.True(env.Host!.StepUntil(() => Glossar.GetDesc("Sturz") == "neu", 20));
        Assert.Equal("", Glossar.GetDesc("Dekubitus"));
    }
}
