using Vitaro.Account;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.App;

/// <summary>
/// <c>--export DIR</c>: runs the app without a window until the signed-in user's data is loaded
/// (the main menu or the character choice is up), writes the export, and quits. Without a
/// signed-in user, or when the app does not get there within a minute, it says so and fails.
/// </summary>
public sealed class ExportOnReady : Component
{
    public static string? directory;
    /// <summary>The process's exit code once the export has ended (null while it runs).</summary>
    public static int? exitCode { get; private set; }

    private float deadline = -1;

    protected override void Update()
    {
        if (directory == null || exitCode != null) return;
        if (deadline < 0) deadline = Time.unscaledTime + 60f;
        var screen = UISystem.actualScreen;
        if (UserData.loggedIn && screen is ScreenID.MainMenu or ScreenID.CharSelection)
        {
            try
            {
                foreach (var path in DataExport.Write(directory)) Console.WriteLine("vitaro: exported " + path);
                Finish(0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("vitaro: cannot export to " + directory + ": " + e.Message);
                Finish(1);
            }
        }
        else if (!UserData.loggedIn && screen is ScreenID.Account or ScreenID.StartScreen)
        {
            Console.Error.WriteLine("vitaro: nobody is signed in with this data directory; nothing to export");
            Finish(1);
        }
        else if (Time.unscaledTime > deadline)
        {
            Console.Error.WriteLine("vitaro: the app did not finish loading the user's data within a minute; nothing exported");
            Finish(1);
        }
    }

    private static void Finish(int code)
    {
        exitCode = code;
        Platform.Quit();
    }
}
