using System.Globalization;
using System.Text;
using Vitaro.Quiz;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Account;

/// <summary>
/// The user's own data in hand: the profile and one row per subsection (section, subsection,
/// right answers of the last run, last played, due date) as JSON and CSV in a folder the user
/// picks. The login token and the password never leave the app this way.
/// </summary>
public static class DataExport
{
    public const string profileFile = "vitaro-profile.json";
    public const string resultsFile = "vitaro-results.json";
    public const string csvFile = "vitaro-results.csv";
    public const string csvHeader = "section_id,section,subsection_id,subsection,right_answers,last_played,due_date";
    const string dateFormat = "yyyy-MM-dd HH:mm";

    /// <summary>One subsection of a downloaded section; dates empty when it was never played.</summary>
    public sealed class Row
    {
        public int section_id;
        public string section = "";
        public int subsection_id;
        public string subsection = "";
        public int right_answers;
        public string last_played = "";
        public string due_date = "";
    }

    private sealed class Results
    {
        public string exported = "";
        public List<Row> data = new();
    }

    /// <summary>The user's documents folder (or home) with a "Vitaro-Export" folder in it.</summary>
    public static string DefaultDirectory()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        string parent = Directory.Exists(documents) && documents != home ? documents
            : Directory.Exists(Path.Combine(home, "Documents")) ? Path.Combine(home, "Documents") : home;
        return Path.Combine(parent, "Vitaro-Export");
    }

    public static List<Row> Rows()
    {
        var rows = new List<Row>();
        for (int s = 0; s < QuizData.numSections; s++)
        {
            var section = QuizData.GetSectionData(s);
            if (section?.subsections == null) continue;
            foreach (var sub in section.subsections.OrderBy(x => x.subsection_order))
            {
                var info = sub.info;
                bool played = info != null && info.expires != DateTime.MinValue;
                rows.Add(new Row
                {
                    section_id = section.section,
                    section = section.name,
                    subsection_id = sub.subsection_id,
                    subsection = sub.subsection_name,
                    right_answers = played ? info!.numRight : 0,
                    last_played = played && info!.updated != DateTime.MinValue ? info.updated.ToString(dateFormat, CultureInfo.InvariantCulture) : "",
                    due_date = played ? info!.expires.ToString(dateFormat, CultureInfo.InvariantCulture) : "",
                });
            }
        }
        return rows;
    }

    /// <summary>Writes the three files into <paramref name="directory"/> (created if needed); returns their paths.</summary>
    public static IReadOnlyList<string> Write(string directory)
    {
        Directory.CreateDirectory(directory);
        var profile = UserData.Record.Copy();
        profile.password = "";
        profile.authToken = "";
        var rows = Rows();
        var paths = new[] { Path.Combine(directory, profileFile), Path.Combine(directory, resultsFile), Path.Combine(directory, csvFile) };
        WriteFile(paths[0], Json.ToJson(profile));
        WriteFile(paths[1], Json.ToJson(new Results { exported = WallClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), data = rows }));
        var csv = new StringBuilder(csvHeader).Append('\n');
        foreach (var r in rows)
            csv.Append(r.section_id.ToString(CultureInfo.InvariantCulture)).Append(',').Append(Csv(r.section)).Append(',')
               .Append(r.subsection_id.ToString(CultureInfo.InvariantCulture)).Append(',').Append(Csv(r.subsection)).Append(',')
               .Append(r.right_answers.ToString(CultureInfo.InvariantCulture)).Append(',').Append(r.last_played).Append(',').Append(r.due_date).Append('\n');
        WriteFile(paths[2], csv.ToString());
        return paths;
    }

    /// <summary>One CSV field: quoted when it holds a separator, quote or line break; a leading
    /// formula character is defused so a spreadsheet shows the text instead of running it.</summary>
    internal static string Csv(string value)
    {
        if (value.Length > 0 && "=+-@".Contains(value[0])) value = "'" + value;
        return value.IndexOfAny([',', '"', '\n', '\r']) < 0 ? value : "\"" + value.Replace("\"", "\"\"") + "\"";
    }

    // Personal data: owner-only, and never a half-written file.
    private static void WriteFile(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }
}
