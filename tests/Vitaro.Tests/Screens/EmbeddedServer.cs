using Vitaro.Server.Hosting;

namespace Vitaro.Tests.Screens;

/// <summary>The embedded server on a temp directory, shared by the tests of a class (fast password hashing).</summary>
public sealed class EmbeddedServer : IAsyncLifetime
{
    public string Root { get; } = Directory.CreateTempSubdirectory("vitaro-screens-").FullName;
    public VitaroServerHost Host { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Host = await VitaroServerHost.StartAsync(new VitaroServerOptions
        {
            DataDirectory = Path.Combine(Root, "server"),
            Pbkdf2Iterations = 1000,
            MailOutboxDirectory = Path.Combine(Root, "mail"),
        });

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    public string NewDataDir() => Directory.CreateDirectory(Path.Combine(Root, "app-" + Guid.NewGuid().ToString("N")[..8])).FullName;
}
