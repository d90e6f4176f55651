using System.Text;
using System.Xml;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;

namespace Vitaro.Quiz;

/// <summary>
/// A Windows toast through Windows PowerShell's WinRT bridge. The script is fixed and goes in as
/// <c>-EncodedCommand</c>; the toast's XML (with the reminder's texts) reaches it base64-encoded in
/// an environment variable, so no text of a reminder ever becomes script.
/// </summary>
public static class WindowsToast
{
    public const string payloadVariable = "VITARO_TOAST_XML";
    public const string appIdVariable = "VITARO_TOAST_APP";

    /// <summary>An app id Windows already knows (Windows PowerShell's own); a toast from an
    /// unregistered id is dropped silently.</summary>
    public const string appId = "{1AC14E77-02E7-4E5D-B744-2EB1AE5198B7}\\WindowsPowerShell\\v1.0\\powershell.exe";

    public const string script =
        "$ErrorActionPreference = 'Stop'\n"
        + "$null = [Windows.UI.Notifications.ToastNotificationManager, Windows.UI.Notifications, ContentType = WindowsRuntime]\n"
        + "$null = [Windows.Data.Xml.Dom.XmlDocument, Windows.Data.Xml.Dom.XmlDocument, ContentType = WindowsRuntime]\n"
        + "$xml = New-Object Windows.Data.Xml.Dom.XmlDocument\n"
        + "$xml.LoadXml([Text.Encoding]::UTF8.GetString([Convert]::FromBase64String($env:" + payloadVariable + ")))\n"
        + "$toast = [Windows.UI.Notifications.ToastNotification]::new($xml)\n"
        + "[Windows.UI.Notifications.ToastNotificationManager]::CreateToastNotifier($env:" + appIdVariable + ").Show($toast)\n";

    /// <summary>Shows the toast; a click opens <paramref name="protocol"/>:open. False when PowerShell could not show it.</summary>
    public static bool Show(string title, string text, string protocol, string powershell = "powershell")
    {
        var payload = Convert.ToBase64String(Encoding.UTF8.GetBytes(ToastXml(title, text, protocol)));
        return SchedulerProgram.Run(powershell,
            ["-NoProfile", "-NonInteractive", "-EncodedCommand", EncodedScript()],
            new Dictionary<string, string> { [payloadVariable] = payload, [appIdVariable] = appId },
            timeoutMs: 30_000).ok;
    }

    /// <summary>The script as -EncodedCommand takes it: base64 of its UTF-16 text.</summary>
    public static string EncodedScript() => Convert.ToBase64String(Encoding.Unicode.GetBytes(script));

    /// <summary>The toast: title and text in the generic template; a click activates the protocol.</summary>
    public static string ToastXml(string title, string text, string protocol)
    {
        var sb = new StringBuilder();
        using (var w = XmlWriter.Create(sb, new XmlWriterSettings { OmitXmlDeclaration = true }))
        {
            w.WriteStartElement("toast");
            w.WriteAttributeString("activationType", "protocol");
            w.WriteAttributeString("launch", protocol + ":open");
            w.WriteStartElement("visual");
            w.WriteStartElement("binding");
            w.WriteAttributeString("template", "ToastGeneric");
            w.WriteElementString("text", XmlChars(title));
            w.WriteElementString("text", XmlChars(text));
            w.WriteEndElement();
            w.WriteEndElement();
            w.WriteEndElement();
        }
        return sb.ToString();
    }

    /// <summary>The text without the characters XML cannot hold (control characters, stray surrogates).</summary>
    private static string XmlChars(string s)
    {
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (i + 1 < s.Length && char.IsSurrogatePair(s[i], s[i + 1])) { b.Append(s, i, 2); i++; }
            else if (XmlConvert.IsXmlChar(s[i])) b.Append(s[i]);
        }
        return b.ToString();
    }
}
