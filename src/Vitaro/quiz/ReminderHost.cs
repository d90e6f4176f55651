namespace Vitaro.Quiz;

/// <summary>The desktop families whose per-user scheduler takes reminders.</summary>
public enum ReminderPlatform { Linux, Windows, MacOS, Other }

/// <summary>Where this session's per-user scheduler lives: the platform, the user's home (for
/// <c>~/Library/LaunchAgents</c>) and where its programs are taken from (null: the PATH).</summary>
/// <param name="executable">the app's program (null: this process); inside a macOS app bundle the
/// reminders run the bundle's executable, which posts the notifications itself</param>
/// <param name="bundleNotifier">posts a notification from the app's own bundle (title, text, id;
/// false when it could not); null: <see cref="MacUserNotification.Deliver"/></param>
public sealed record ReminderHost(ReminderPlatform platform, string home, string? programDirectory = null,
    string? executable = null, Func<string, string, string, bool>? bundleNotifier = null)
{
    public static ReminderHost Current() =>
        new(OperatingSystem.IsWindows() ? ReminderPlatform.Windows
            : OperatingSystem.IsMacOS() ? ReminderPlatform.MacOS
            : OperatingSystem.IsLinux() ? ReminderPlatform.Linux
            : ReminderPlatform.Other,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The program <paramref name="name"/> as it is started.</summary>
    public string Program(string name) => programDirectory == null ? name : Path.Combine(programDirectory, name);
}
