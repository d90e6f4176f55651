using System.Reflection;

namespace Vitaro.App;

/// <summary>How to start this app again from outside (a reminder timer, a notification click):
/// the program and the arguments before the app's own flags.</summary>
public static class AppCommand
{
    /// <summary>The program and its leading arguments: the single-file or apphost binary alone
    /// (inside an app bundle the bundle's own executable, even when started through a link), or
    /// <c>dotnet</c> with the app's assembly.</summary>
    /// <param name="processPath">the running program; null: this process</param>
    public static IReadOnlyList<string> Prefix(string? processPath = null)
    {
        string process = processPath ?? Environment.ProcessPath ?? "dotnet";
        if (AppBundle.Containing(process) is { } bundle) return [bundle.executable];
        string name = Path.GetFileNameWithoutExtension(process);
        if (!name.Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return [process];
        string assembly = Assembly.GetEntryAssembly()?.Location ?? "";
        return assembly.Length == 0 ? [process] : [process, assembly];
    }

    /// <summary>The flags that make a later start use the same storage and server as this one.</summary>
    public static List<string> SameSetup(string dataDirectory, string? server)
    {
        var args = new List<string> { "--data-dir", dataDirectory };
        if (!string.IsNullOrEmpty(server)) { args.Add("--server"); args.Add(server); }
        return args;
    }
}
