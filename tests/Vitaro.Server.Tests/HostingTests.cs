using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Vitaro.Server.Catalog;
using Vitaro.Server.Cli;
using Vitaro.Server.Hosting;
using Vitaro.Server.Security;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests;

public class HostingTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    [Fact]
    public async Task Embedded_host_binds_loopback_with_the_base_path_and_a_health_endpoint()
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        Uri b = server.Host.BaseAddress;
        Assert.Equal("127.0.0.1", b.Host);
        Assert.NotEqual(0, b.Port);
        Assert.Equal("/vitaro/", b.AbsolutePath);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(server.Host.HealthAddress)).StatusCode);
        Assert.True(File.Exists(Path.Combine(server.Root, "data", "vitaro.db")));
        // Routes live under the base path only.
        var outside = await server.Http.GetAsync(new Uri(b, "/rest_interface.php/data/Overview"));
        Assert.Equal(HttpStatusCode.NotFound, outside.StatusCode);
    }

    [Theory]
    [InlineData("api/v1", "/api/v1/")]
    [InlineData("", "/")]
    public async Task The_base_path_is_configurable(string basePath, string expected)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite, o => o.BasePath = basePath);
        Assert.Equal(expected, server.Host.BaseAddress.AbsolutePath);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/data/Overview")).StatusCode);
    }

    [Theory]
    [InlineData("/user/Tokendata")]
    [InlineData("/user/Tokendata/")]
    [InlineData("/data/Overview/")]
    public async Task Paths_are_accepted_with_and_without_the_trailing_slash(string path)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var (_, token) = await server.Client.CreateAsync("sara");
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(path, token)).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Two_instances_on_one_database_share_accounts_tokens_and_content(string backend)
    {
        await using var a = await TestServer.StartAsync(backend);
        string? shared = a.Host.Options.ConnectionString;
        await using var b = await TestServer.StartAsync(backend, o =>
        {
            o.ConnectionString = shared;
            o.DataDirectory = a.Host.Options.DataDirectory;
            o.ImportContentOnStart = false;
        });
        var (_, token) = await a.Client.CreateAsync("tom");
        Assert.Equal(HttpStatusCode.OK, (await b.Client.GetAsync("/user/Tokendata/", token)).StatusCode);
        var overview = await ClientWire.ReadJsonAsync(await b.Client.GetAsync("/data/Overview"));
        Assert.Equal(3, overview["data"]!.AsArray().Count);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task The_import_verb_replaces_the_content_and_a_running_instance_picks_it_up(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        string next = Path.Combine(server.Root, "next");
        Directory.CreateDirectory(Path.Combine(next, "quizdata"));
        File.WriteAllText(Path.Combine(next, "quizdata", "section_105.json"), """{"section":105,"name":"Sturz","subsections":[]}""");
        var config = StandaloneServer.Configuration([
            "--DataDirectory", server.Host.Options.DataDirectory,
            "--ConnectionString", server.Host.Options.ConnectionString ?? ""]);
        var output = new StringWriter();
        Assert.Equal(0, await ImportCommand.RunAsync([next], config, output));
        Assert.Contains("imported 1 sections", output.ToString());

        await server.Host.Services.GetRequiredService<ContentCatalog>().RefreshAsync(force: false);
        var overview = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/data/Overview"));
        Assert.Equal([105], overview["data"]!.AsArray().Select(s => (int)s!["section"]!).ToArray());
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_restart_keeps_content_imported_with_the_verb_and_skips_an_unchanged_folder(string backend)
    {
        string root = Directory.CreateTempSubdirectory("vitaro-server-test-").FullName;
        VitaroServerOptions? first = null;
        await using var a = await TestServer.StartAsync(backend, o => first = o, root: root);
        {
            long version = await a.Host.Services.GetRequiredService<ContentRepository>().VersionAsync();
            // The same folder again writes nothing.
            await a.Host.Services.GetRequiredService<ContentCatalog>().ImportAtStartAsync(first!.ContentDirectory!);
            Assert.Equal(version, await a.Host.Services.GetRequiredService<ContentRepository>().VersionAsync());

            string next = Path.Combine(root, "next");
            Directory.CreateDirectory(Path.Combine(next, "quizdata"));
            File.WriteAllText(Path.Combine(next, "quizdata", "section_105.json"), """{"section":105,"name":"Sturz","subsections":[]}""");
            var config = StandaloneServer.Configuration(["--DataDirectory", first.DataDirectory, "--ConnectionString", first.ConnectionString ?? ""]);
            Assert.Equal(0, await ImportCommand.RunAsync([next], config, new StringWriter()));
        }
        // A further start on the same database with the original content folder: the explicit import stays.
        await using var b = await TestServer.StartAsync(backend, o =>
        {
            o.DataDirectory = first!.DataDirectory;
            o.ConnectionString = first.ConnectionString;
        }, root: Directory.CreateTempSubdirectory("vitaro-server-test-").FullName);
        var overview = await ClientWire.ReadJsonAsync(await b.Client.GetAsync("/data/Overview"));
        Assert.Equal([105], overview["data"]!.AsArray().Select(s => (int)s!["section"]!).ToArray());
    }

    [Theory]
    [InlineData("quizdata/section_106.json", """{"section":107,"name":"falsche Nummer"}""")]
    [InlineData("quizdata/section_106.json", """{"section":106,""")]
    [InlineData("announced.json", """{"data":[{"name":"ohne Nummer"}]}""")]
    [InlineData("glossar/x.json", """{"data":[{"glossar_desc":"ohne Wort"}]}""")]
    [InlineData("sectionIcons/x.png", "not a png")]
    public async Task A_broken_content_folder_is_refused_whole_and_the_last_good_import_stays(string file, string text)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        string broken = Path.Combine(server.Root, "broken");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(broken, file))!);
        File.WriteAllText(Path.Combine(broken, file), text);
        var config = StandaloneServer.Configuration(["--DataDirectory", server.Host.Options.DataDirectory]);
        var output = new StringWriter();
        Assert.Equal(1, await ImportCommand.RunAsync([broken], config, output));
        Assert.Contains("import failed", output.ToString());
        await server.Host.Services.GetRequiredService<ContentCatalog>().RefreshAsync(force: true);
        var overview = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/data/Overview"));
        Assert.Equal(3, overview["data"]!.AsArray().Count);
    }

    [Fact]
    public async Task A_server_started_on_a_broken_content_folder_still_serves()
    {
        string root = Directory.CreateTempSubdirectory("vitaro-server-test-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "content", "quizdata"));
        File.WriteAllText(Path.Combine(root, "content", "quizdata", "section_101.json"), "{broken");
        await using var server = await TestServer.StartAsync(TestServer.Sqlite, root: root);
        var overview = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/data/Overview"));
        Assert.Empty(overview["data"]!.AsArray());
        Assert.Contains(server.Log.Lines, l => l.Contains("content import") && l.Contains("failed"));
    }

    [Fact]
    public void Configuration_comes_from_switches_over_environment_over_defaults()
    {
        Environment.SetEnvironmentVariable("VITARO_BASEPATH", "from-env");
        Environment.SetEnvironmentVariable("VITARO_PBKDF2ITERATIONS", "700000");
        try
        {
            var options = StandaloneServer.Options(StandaloneServer.Configuration(["--BasePath", "from-cli", "--TokenLifetime", "30.00:00:00"]));
            Assert.Equal("from-cli", options.BasePath);
            Assert.Equal(700_000, options.Pbkdf2Iterations);
            Assert.Equal(TimeSpan.FromDays(30), options.TokenLifetime);
        }
        finally
        {
            Environment.SetEnvironmentVariable("VITARO_BASEPATH", null);
            Environment.SetEnvironmentVariable("VITARO_PBKDF2ITERATIONS", null);
        }
    }

    [Fact]
    public async Task An_unknown_verb_prints_the_usage_and_fails()
    {
        Assert.Equal(2, await ServerCli.RunAsync(["frobnicate"]));
    }

    [Fact]
    public async Task Passwords_are_kept_as_pbkdf2_with_the_default_cost_and_a_salt_per_hash()
    {
        var options = new VitaroServerOptions();
        Assert.Equal(600_000, options.Pbkdf2Iterations);
        Assert.Equal(TimeSpan.FromDays(90), options.TokenLifetime);
        using var pool = new HashPool(2, 4, TimeSpan.FromSeconds(30));
        var hasher = new PasswordHasher(options.Pbkdf2Iterations, pool);
        string client = ClientWire.PasswordHash("geheim123");
        string stored = await hasher.HashAsync(client, default);
        Assert.StartsWith("pbkdf2-sha256$600000$", stored);
        Assert.DoesNotContain(client, stored);
        Assert.True(await hasher.VerifyAsync(client, stored, default));
        Assert.False(await hasher.VerifyAsync(ClientWire.PasswordHash("geheim124"), stored, default));
        var cheap = new PasswordHasher(1000, pool);
        Assert.NotEqual(await cheap.HashAsync(client, default), await cheap.HashAsync(client, default));
    }

    [Fact]
    public void Tokens_carry_256_random_bits_and_are_stored_as_their_sha256()
    {
        string a = TokenCodec.NewToken(), b = TokenCodec.NewToken();
        Assert.NotEqual(a, b);
        Assert.Equal(32, Convert.FromBase64String(a.Replace('-', '+').Replace('_', '/') + "=").Length);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(a))), TokenCodec.Digest(a));
        Assert.True(TokenCodec.LooksValid(a));
    }
}
