using System.Runtime;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.App;

/// <summary>
/// Records which methods a start compiles (a small file in the data directory); every later
/// start compiles them ahead on spare cores while the window opens, so the first screen is
/// not waiting for the JIT.
/// </summary>
public static class JitProfile
{
    public const string fileName = "startup.jitprofile";

    public static void Start(string? dataDir)
    {
        string dir;
        try
        {
            if (dataDir != null)
                Platform.DataDirectory = dataDir;
            dir = Platform.DataDirectory;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The start-up reports an unusable data directory; the app merely starts without the profile.
            return;
        }
        ProfileOptimization.SetProfileRoot(dir);
        ProfileOptimization.StartProfile(fileName);
    }
}
