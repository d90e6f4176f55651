namespace Vitaro.Server.Hosting;

/// <summary>Settings of mail, links, certificates and teams.</summary>
public sealed partial class VitaroServerOptions
{
    /// <summary>Salt the app appends to a password before hashing it; the reset page must hash the same way.</summary>
    public string PasswordSalt { get; set; } = "5867QqRrSsTt";

    /// <summary>Address that links in mails point to, e.g. https://vitaro.example.org/vitaro/. Empty: the server's own listening address.</summary>
    public string? PublicBaseUrl { get; set; }

    /// <summary>Empty: mails are written as .eml files into the outbox folder instead of being sent.</summary>
    public string? SmtpHost { get; set; }

    public int SmtpPort { get; set; } = 587;

    public string? SmtpUser { get; set; }

    public string? SmtpPassword { get; set; }

    /// <summary>"Auto", "StartTls", "SslOnConnect" or "None".</summary>
    public string SmtpSecurity { get; set; } = "Auto";

    public string MailFrom { get; set; } = "Vitaro <no-reply@vitaro.invalid>";

    /// <summary>How often the mail queue is looked at besides being woken by new requests.</summary>
    public TimeSpan MailPollInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Failed deliveries of one mail before it is given up.</summary>
    public int MailMaxAttempts { get; set; } = 8;

    public TimeSpan VerificationLinkLifetime { get; set; } = TimeSpan.FromDays(7);

    public TimeSpan ResetLinkLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Folder holding DejaVuSans.ttf and DejaVuSans-Bold.ttf; empty: the usual system font folders.</summary>
    public string? CertificateFontDirectory { get; set; }

    /// <summary>Create a few demo teams when the server starts with none.</summary>
    public bool SeedDemoTeams { get; set; } = true;

    /// <summary>Wrong join codes allowed per user and per client address within <see cref="JoinLockout"/>.</summary>
    public int JoinFailureLimit { get; set; } = 10;

    public TimeSpan JoinLockout { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>
    /// Wrong join codes for one team (from anybody) within <see cref="JoinLockout"/>; then joining that
    /// team pauses until the window has passed, and the team's address is told.
    /// </summary>
    public int JoinTeamFailureLimit { get; set; } = 30;
}
