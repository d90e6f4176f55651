using MimeKit;

namespace Vitaro.Server.Hosting;

/// <summary>A setting the server cannot run with; the message is the one line the operator sees.</summary>
public sealed class SettingsException(string message) : Exception(message);

public sealed partial class VitaroServerOptions
{
    /// <summary>Refuses settings the server cannot run with, before anything starts (a zero poll interval would stop a timer, a negative limit a counter).</summary>
    public void Validate()
    {
        AtLeast(nameof(Pbkdf2Iterations), Pbkdf2Iterations, 1);
        AtLeast(nameof(LoginFailureLimit), LoginFailureLimit, 1);
        AtLeast(nameof(LoginAddressFailureLimit), LoginAddressFailureLimit, 1);
        AtLeast(nameof(SignupsPerAddressPerHour), SignupsPerAddressPerHour, 0);
        AtLeast(nameof(SignupsPerHour), SignupsPerHour, 0);
        AtLeast(nameof(AnonymousMailsPerHour), AnonymousMailsPerHour, 0);
        AtLeast(nameof(ResetPagePostsPerAddressPerHour), ResetPagePostsPerAddressPerHour, 0);
        AtLeast(nameof(HashConcurrency), HashConcurrency, 0);
        AtLeast(nameof(HashQueueLimit), HashQueueLimit, 0);
        AtLeast(nameof(CheckLimitPerMinute), CheckLimitPerMinute, 1);
        AtLeast(nameof(MailRequestsPerHour), MailRequestsPerHour, 1);
        AtLeast(nameof(MailMaxAttempts), MailMaxAttempts, 1);
        AtLeast(nameof(JoinFailureLimit), JoinFailureLimit, 1);
        AtLeast(nameof(JoinTeamFailureLimit), JoinTeamFailureLimit, 1);
        // A one-letter prefix would lift the limits for half of all nicknames.
        if (BenchAccountPrefix is { Length: > 0 and < 6 }) throw new SettingsException($"{nameof(BenchAccountPrefix)} must be empty or at least 6 characters");
        if (MaxRequestBodyBytes < 1024) throw new SettingsException($"{nameof(MaxRequestBodyBytes)} must be at least 1024");
        if (RecordCacheBytes < 0) throw new SettingsException($"{nameof(RecordCacheBytes)} must not be negative");
        if (SmtpPort is < 1 or > 65535) throw new SettingsException($"{nameof(SmtpPort)} must be 1 to 65535");
        Positive(nameof(TokenLifetime), TokenLifetime);
        Positive(nameof(LoginLockout), LoginLockout);
        Positive(nameof(JoinLockout), JoinLockout);
        Positive(nameof(MailPollInterval), MailPollInterval);
        Positive(nameof(ContentRefreshInterval), ContentRefreshInterval);
        Positive(nameof(VerificationLinkLifetime), VerificationLinkLifetime);
        Positive(nameof(ResetLinkLifetime), ResetLinkLifetime);
        NotNegative(nameof(LoginDelayBase), LoginDelayBase);
        NotNegative(nameof(LoginDelayMax), LoginDelayMax);
        NotNegative(nameof(HashQueueTime), HashQueueTime);
        NotNegative(nameof(RefusalDelay), RefusalDelay);
        NotNegative(nameof(TokenCacheLifetime), TokenCacheLifetime);
        if (SmtpSecurity?.ToLowerInvariant() is not ("auto" or "starttls" or "sslonconnect" or "none"))
            throw new SettingsException($"{nameof(SmtpSecurity)} must be Auto, StartTls, SslOnConnect or None");
        if (!MailboxAddress.TryParse(MailFrom ?? "", out _)) throw new SettingsException($"{nameof(MailFrom)} is not a mail address");
        if (!string.IsNullOrWhiteSpace(PublicBaseUrl)
            && !(Uri.TryCreate(PublicBaseUrl, UriKind.Absolute, out Uri? u) && u.Scheme is "http" or "https"))
            throw new SettingsException($"{nameof(PublicBaseUrl)} must be an http or https address");
        if (string.IsNullOrWhiteSpace(DataDirectory) || DataDirectory.IndexOf('\0') >= 0) throw new SettingsException($"{nameof(DataDirectory)} must name a folder");
        if ((BasePath ?? "").Any(ch => char.IsControl(ch) || ch is '?' or '#' or '\\' or '%')) throw new SettingsException($"{nameof(BasePath)} holds characters a path cannot");
    }

    private static void AtLeast(string name, long value, long min)
    {
        if (value < min) throw new SettingsException($"{name} must be at least {min}");
    }

    private static void Positive(string name, TimeSpan value)
    {
        if (value <= TimeSpan.Zero || value > TimeSpan.FromDays(3650)) throw new SettingsException($"{name} must be a positive time span of at most 3650 days");
    }

    private static void NotNegative(string name, TimeSpan value)
    {
        if (value < TimeSpan.Zero || value > TimeSpan.FromDays(1)) throw new SettingsException($"{name} must be between 00:00:00 and 1.00:00:00");
    }
}
