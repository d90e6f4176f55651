using MimeKit;
using Vitaro.Server.Certificates;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;
using Vitaro.Server.Teams;

namespace Vitaro.Server.Mail;

/// <summary>Turns one queued mail request into a message: links are issued here, so a token exists only in its mail.</summary>
internal sealed class MailComposer(Database db, UserRepository users, MailLinks links, LinkBase linkBase, MailSender sender,
    TimeProvider time, VitaroServerOptions options)
{
    /// <summary>The message to send, or null when there is nothing to send any more (verified already, address changed, user gone).</summary>
    public async Task<MimeMessage?> ComposeAsync(MailRepository.Pending m, CancellationToken ct)
    {
        UserRow? user = await db.ReadAsync(c => users.FindByIdAsync(c, m.UserId), ct);
        if (user is null) return null;
        bool dutch = MailTemplates.IsDutch(user.Country);
        string greeting = user.Firstname.Length > 0 ? user.Firstname : user.Nickname;
        switch (m.Kind)
        {
            case MailRepository.Verification:
            {
                if (user.Verified != 0 || UserRepository.Key(user.Email) != UserRepository.Key(m.Address)) return null;
                string token = await links.IssueAsync(user.Id, MailLinks.VerifyKind, user.Email, ct);
                string link = linkBase.Root() + "account/verify?t=" + token + (dutch ? "&l=nl" : "");
                return Message(user.Email, MailTemplates.Verification(dutch, greeting, link));
            }
            case MailRepository.PasswordReset:
            {
                string token = await links.IssueAsync(user.Id, MailLinks.ResetKind, user.Email, ct);
                // The token rides in the fragment: browsers never send it to a server, so no log or referrer sees it.
                string link = linkBase.Root() + "account/reset" + (dutch ? "?l=nl" : "") + "#" + token;
                return Message(user.Email, MailTemplates.PasswordReset(dutch, greeting, link, (int)options.ResetLinkLifetime.TotalMinutes));
            }
            case MailRepository.Certificate or MailRepository.CertificateCopy:
                return await CertificateAsync(m, user, dutch, greeting, ct);
            case MailRepository.TeamJoinPaused:
            {
                var team = m.RefId is int teamId ? await db.ReadAsync(c => TeamRepository.FindAsync(c, teamId), ct) : null;
                if (team is null) return null;
                return Message(m.Address, MailTemplates.TeamJoinPaused(dutch, team.Name,
                    options.JoinTeamFailureLimit, (int)options.JoinLockout.TotalMinutes));
            }
            default:
                return null;
        }
    }

    private async Task<MimeMessage?> CertificateAsync(MailRepository.Pending m, UserRow user, bool dutch, string greeting, CancellationToken ct)
    {
        if (m.RefId is not int id) return null;
        var (cert, sections, team) = await db.ReadAsync(async c =>
        {
            var cert = await CertificateRepository.FindAsync(c, id);
            var sections = await CertificateSections.LoadAsync(c);
            var team = user.TeamId is int t ? await TeamRepository.FindAsync(c, t) : null;
            return (cert, sections, team);
        }, ct);
        if (cert is null || cert.UserId != user.Id) return null;
        string section = sections.TryGetValue(cert.SectionId, out var s) && s.Name.Length > 0 ? s.Name : cert.SectionId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string holder = $"{user.Firstname} {user.Lastname}".Trim();
        if (holder.Length == 0) holder = user.Nickname;
        string number = CertificatePdf.NumberOf(cert.Id, cert.SectionId, cert.Year, cert.Quarter);
        byte[] pdf = CertificatePdf.Build(new CertificatePdf.Content(holder, section, cert.Quarter, cert.Year, cert.MaxProgress,
            TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(cert.IssuedMs), time.LocalTimeZone).DateTime, number, dutch), options.CertificateFontDirectory);

        var text = m.Kind == MailRepository.Certificate
            ? MailTemplates.Certificate(dutch, greeting, section, cert.Quarter, cert.Year)
            : MailTemplates.CertificateCopy(dutch, holder, team?.Name ?? "", section, cert.Quarter, cert.Year);
        var body = new BodyBuilder { TextBody = text.Body };
        body.Attachments.Add((dutch ? "Certificaat-" : "Zertifikat-") + number + ".pdf", pdf, new ContentType("application", "pdf"));
        var message = Message(m.Address, text);
        message.Body = body.ToMessageBody();
        return message;
    }

    private MimeMessage Message(string to, MailTemplates.Text text)
    {
        var message = new MimeMessage();
        message.From.Add(sender.From);
        message.To.Add(MailboxAddress.Parse(to));
        message.Subject = text.Subject;
        message.Date = time.GetLocalNow();
        message.Body = new TextPart("plain") { Text = text.Body };
        return message;
    }
}
