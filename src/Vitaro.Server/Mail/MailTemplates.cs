namespace Vitaro.Server.Mail;

/// <summary>Subjects and texts of every mail, German or Dutch by the user's country (8: the Netherlands).</summary>
internal static class MailTemplates
{
    public const int DutchCountry = 8;

    public sealed record Text(string Subject, string Body);

    public static bool IsDutch(int country) => country == DutchCountry;

    public static Text Verification(bool dutch, string name, string link) => dutch
        ? new("Bevestig je e-mailadres voor Vitaro",
            $"Hallo {name},\n\nbevestig je e-mailadres met deze link:\n\n{link}\n\nDe link is één keer te gebruiken en verloopt na enkele dagen. " +
            "Heb je geen Vitaro-account aangemaakt? Dan kun je deze e-mail negeren.\n\nJe Vitaro-team\n")
        : new("Bitte bestätige deine E-Mail-Adresse für Vitaro",
            $"Hallo {name},\n\nbitte bestätige deine E-Mail-Adresse mit diesem Link:\n\n{link}\n\nDer Link gilt einmal und läuft nach einigen Tagen ab. " +
            "Du hast kein Vitaro-Konto angelegt? Dann kannst du diese E-Mail ignorieren.\n\nDein Vitaro-Team\n");

    public static Text PasswordReset(bool dutch, string name, string link, int minutes) => dutch
        ? new("Nieuw wachtwoord voor Vitaro",
            $"Hallo {name},\n\nmet deze link kies je een nieuw wachtwoord:\n\n{link}\n\nDe link is één keer te gebruiken en {minutes} minuten geldig. " +
            "Heb je geen nieuw wachtwoord aangevraagd? Dan blijft je oude wachtwoord gewoon geldig.\n\nJe Vitaro-team\n")
        : new("Neues Passwort für Vitaro",
            $"Hallo {name},\n\nmit diesem Link legst du ein neues Passwort fest:\n\n{link}\n\nDer Link gilt einmal und {minutes} Minuten lang. " +
            "Du hast kein neues Passwort angefordert? Dann bleibt dein bisheriges Passwort gültig.\n\nDein Vitaro-Team\n");

    public static Text Certificate(bool dutch, string name, string section, int quarter, int year) => dutch
        ? new($"Je Vitaro-certificaat: {section} ({quarter}/{year})",
            $"Hallo {name},\n\ngefeliciteerd! In de bijlage vind je je certificaat voor \"{section}\" over kwartaal {quarter} van {year}.\n\nJe Vitaro-team\n")
        : new($"Dein Vitaro-Zertifikat: {section} ({quarter}/{year})",
            $"Hallo {name},\n\nherzlichen Glückwunsch! Im Anhang findest du dein Zertifikat für „{section}“ im Quartal {quarter}/{year}.\n\nDein Vitaro-Team\n");

    public static Text CertificateCopy(bool dutch, string name, string team, string section, int quarter, int year) => dutch
        ? new($"Certificaat van {name}: {section} ({quarter}/{year})",
            $"Hallo team {team},\n\n{name} heeft het certificaat voor \"{section}\" over kwartaal {quarter} van {year} behaald en deelt het met jullie. " +
            "Het certificaat staat in de bijlage.\n\nJullie Vitaro-team\n")
        : new($"Zertifikat von {name}: {section} ({quarter}/{year})",
            $"Hallo Team {team},\n\n{name} hat das Zertifikat für „{section}“ im Quartal {quarter}/{year} erreicht und teilt es mit euch. " +
            "Das Zertifikat liegt dieser E-Mail bei.\n\nEuer Vitaro-Team\n");

    public static Text TeamJoinPaused(bool dutch, string team, int wrong, int minutes) => dutch
        ? new($"Aanmelden bij {team} tijdelijk gestopt",
            $"Hallo team {team},\n\ner zijn {wrong} keer verkeerde teamcodes voor jullie team ingevoerd. Aanmelden bij jullie team is daarom " +
            $"{minutes} minuten gestopt. Hebben jullie dat niet zelf gedaan, dan probeert misschien iemand de code te raden: " +
            "vraag de beheerder om een nieuwe code.\n\nJullie Vitaro-team\n")
        : new($"Beitritt zu {team} vorübergehend gesperrt",
            $"Hallo Team {team},\n\nfür euer Team wurden {wrong}-mal falsche Team-Codes eingegeben. Der Beitritt zu eurem Team ist darum " +
            $"{minutes} Minuten lang gesperrt. Wart ihr das nicht selbst, versucht vielleicht jemand, den Code zu erraten: " +
            "bittet den Betreiber um einen neuen Code.\n\nEuer Vitaro-Team\n");
}
