using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Storage;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.ScreensBench;

/// <summary>
/// A headless engine with the app's store in a temp directory, German texts and a signed-in
/// user: what every screen benchmark starts from.
/// </summary>
public sealed class BenchEnvironment : IDisposable
{
    public readonly HeadlessHost host;
    public readonly HeadlessUI ui;
    readonly string root;

    public BenchEnvironment(string tempPrefix)
    {
        root = Directory.CreateTempSubdirectory(tempPrefix).FullName;
        Prefs.Use(new MemorySettingsStore());
        host = new HeadlessHost();
        ui = host.UI();
        StorageHandler.directoryOverride = root;
        new GameObject("global").AddComponent<StorageHandler>();
        new GameObject("loca").AddComponent<LocaManager>();
        LocaManager.SetLocale("de");
        UserData.CreateUser(new UserDataStorage { id = 1, nickname = "bench", knowledgeLevel = "PFK" });
    }

    public void Dispose()
    {
        host.Dispose();
        StorageHandler.directoryOverride = null;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
