using System.Diagnostics;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>
/// What the desktop offers the share sheet: a picture on the clipboard (through wl-copy or xclip
/// where installed) and the file manager for a folder. Paths travel as single arguments, never
/// through a shell.
/// </summary>
public static class DesktopShareTools
{
    public static bool CopyPicture(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && FindOnPath("wl-copy") is { } wl)
        {
            var info = Start(wl, "--type", "image/png");
            return AppServices.runShareTool(info, File.ReadAllBytes(path));
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindOnPath("xclip") is { } xclip)
            return AppServices.runShareTool(Start(xclip, "-selection", "clipboard", "-t", "image/png", "-i", path), null);
        return false;
    }

    /// <summary>Opens an existing folder in the file manager; false when there is none to ask.</summary>
    public static bool OpenFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return false;
        string full = Path.GetFullPath(folder);
        if (OperatingSystem.IsWindows())
            return AppServices.runShareTool(Start("explorer.exe", full), null);
        string? opener = FindOnPath(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        return opener != null && AppServices.runShareTool(Start(opener, full), null);
    }

    static ProcessStartInfo Start(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return info;
    }

    public static bool Run(ProcessStartInfo info, byte[]? input)
    {
        try
        {
            using var process = Process.Start(info);
            if (process == null)
                return false;
            if (input != null)
                process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("share: " + info.FileName + " failed: " + e.Message);
            return false;
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
