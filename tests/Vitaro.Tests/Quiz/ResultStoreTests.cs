using Vitaro.Quiz;

namespace Vitaro.Tests.Quiz;

/// <summary>The per-user store of results: its file, pending marks, the merge with the server's list.</summary>
[Collection("app-state")]
public sealed class ResultStoreTests : IDisposable
{
    readonly AppEnv env = new();

    public void Dispose() => env.Dispose();

    static QuizResultServer Result(int sub, int right, DateTime updated) =>
        new(3, sub, 3 - right, right, updated.AddDays(10), updated);

    [Fact]
    public void A_recorded_run_is_an_owner_only_file_of_that_user_and_pending()
    {
        ResultStore.Record(17, Result(1, 2, env.Now));

        string path = ResultStore.PathFor(17);
        Assert.Equal(Path.Combine(env.DataDir, "results", "user_17.json"), path);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.False(File.Exists(path + ".tmp"));
        ResultStore.ResetCache();
        Assert.True(ResultStore.HasPending(17));
        Assert.Equal(2, Assert.Single(ResultStore.Get(17, 3)).right);
        Assert.False(ResultStore.HasPending(18));
        Assert.Empty(ResultStore.Get(18, 3));
    }

    [Theory]
    // server's stamp relative to the stored run (seconds), whether the stored run stays pending, the right answers kept
    [InlineData(-60, true, 2)]
    [InlineData(0, false, 1)]
    [InlineData(60, false, 1)]
    public void The_servers_list_replaces_what_is_not_newer_and_confirms_it(int serverSeconds, bool stillPending, int right)
    {
        var played = env.Now.AddMilliseconds(480);
        ResultStore.Record(17, Result(1, 2, played));

        ResultStore.Merge(17, [Result(1, 1, env.Now.AddSeconds(serverSeconds))]);

        Assert.Equal(stillPending, ResultStore.HasPending(17));
        Assert.Equal(right, Assert.Single(ResultStore.Get(17, 3)).right);
    }

    [Fact]
    public void An_upload_confirms_what_it_carried_but_not_a_run_finished_after_it()
    {
        ResultStore.Record(17, Result(1, 2, env.Now));
        ResultStore.Record(17, Result(2, 3, env.Now));
        var sent = ResultStore.Pending(17);
        ResultStore.Record(17, Result(2, 1, env.Now.AddMinutes(1)));

        ResultStore.MarkSent(17, sent);

        var pending = Assert.Single(ResultStore.Pending(17));
        Assert.Equal((2, 1), (pending.subsection, pending.num_right));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_user_starts_without_stored_results()
    {
        ResultStore.Record(17, Result(1, 2, env.Now));
        string path = ResultStore.PathFor(17);
        File.WriteAllText(path, "{\"user\":17,\"results\":[{\"sect");
        ResultStore.ResetCache();

        Assert.Empty(ResultStore.Get(17, 3));
        Assert.True(File.Exists(path + ".corrupt"));
        ResultStore.Record(17, Result(2, 3, env.Now));
        Assert.Single(ResultStore.Get(17, 3));
    }

    [Fact]
    public void Pending_results_of_a_section_that_is_not_on_the_device_are_uploaded_with_the_others()
    {
        var server = new RecordingServer();
        server.Register();
        env.SignIn();
        var section = Sections.Make(5, subsections: 1);
        env.StoreSection(section);
        Assert.True(QuizData.AddQuizFile(section.FileName, out _));
        // A run of section 3, whose file is gone from the device.
        ResultStore.Record(17, Result(1, 2, env.Now.AddDays(-1)));

        QuizData.SetSection(5);
        QuizData.SetSubSection(1);
        for (int q = 0; q < 3; q++) QuizData.SetAnswer(true);

        var upload = Assert.Single(server.uploads);
        Assert.Equal([(3, 1), (5, 1)], upload.results.Select(r => (r.section, r.subsection)).OrderBy(x => x).ToArray());
        Assert.False(ResultStore.HasPending(17));
    }
}
