using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Analytics;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Quiz;

[Collection("app-state")]
public sealed class QuizAnalyticsTests : IDisposable
{
    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public List<string> events { get; } = new();
        public void Start(string key) { }
        public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters, bool timed) =>
            events.Add(name + (parameters == null ? "" : " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));
        public void EndTimedEvent(string name) { }
    }

    private readonly AppEnv env = new();
    private readonly RecordingServer server = new();
    private readonly RecordingAnalytics analytics = new();

    public QuizAnalyticsTests()
    {
        env.StartEngine();
        server.Register();
        env.SignIn();
        AppServices.analytics = analytics;
        var go = new GameObject("analytics");
        go.SetActive(false);
        go.AddComponent<AnalyticsHandler>().apiKeyAndroid = "test-key";
        go.SetActive(true);
    }

    public void Dispose()
    {
        env.Dispose();
    }

    [Fact]
    public void A_run_and_a_download_log_their_events_with_parameters_in_order()
    {
        var data = Sections.Make(4, subsections: 4);
        data.name = "Pflege";
        data.subsections[3].subsection_name = "Hygiene";
        server.files["quizdata/section_4.json"] = Json.ToJson(data);
        QuizData.UpdateSections(ServerError.noError, [new QuizFiles.SectionData { section = 4, hash = "h" }]);
        bool done = false;
        QuizData.DownloadSection(4, ok => done = ok);
        Assert.True(env.StepUntil(() => done));

        QuizData.SetSection(4);
        QuizData.SetSubSection(4);
        QuizData.GetQuestionInfo(out var question);
        QuizData.SetAnswer(false);

        Assert.Equal(
        [
            "DownloadSection_4_Pflege",
            "EnterCategory CategoryID=4,CategoryName=Pflege",
            "StartQuiz Category=Pflege,CategoryID=4,SubCategory=4_Hygiene",
            $"QuizAnswer Category=Pflege,CategoryID=4,SubCategory=4_Hygiene,QuestionID={question!.question_id},Answer=wrong",
        ], analytics.events);
    }
}
