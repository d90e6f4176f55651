using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Mail;

/// <summary>
/// Sends the queued mails. Each attempt is claimed in the database first (<see cref="MailRepository.ClaimNextAsync"/>),
/// so several instances sharing one PostgreSQL never send a mail twice: an attempt is cut off after
/// <see cref="AttemptLimit"/>, and the claim keeps the mail from everybody else for longer than that.
/// A failed attempt is retried later with a growing pause; an attempt whose process died is taken up
/// again once its claim has run out.
/// </summary>
internal sealed class MailWorker(Database db, MailQueue queue, MailComposer composer, MailSender sender, ServerClock clock,
    VitaroServerOptions options, ILogger<MailWorker> log) : BackgroundService
{
    /// <summary>Longest one attempt (composing and delivering) may take.</summary>
    internal static readonly TimeSpan AttemptLimit = TimeSpan.FromMinutes(2);

    /// <summary>How long a claim keeps a mail from the other workers: beyond the attempt limit, with room for a slow commit.</summary>
    internal static readonly TimeSpan ClaimLength = AttemptLimit + TimeSpan.FromMinutes(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try { await RunDueAsync(stoppingToken); }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested) { break; }
            catch (Exception e) { log.LogWarning(e, "mail queue round failed"); }
            try { await queue.WaitAsync(options.MailPollInterval, stoppingToken); }
            catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>Attempts every mail that is due, one claim at a time.</summary>
    internal async Task RunDueAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            long now = clock.NowMs;
            var m = await db.WriteAsync((c, tx) => MailRepository.ClaimNextAsync(c, tx, now, options.MailMaxAttempts,
                now + (long)ClaimLength.TotalMilliseconds), ct);
            if (m is null) return;
            await AttemptAsync(m, now, ct);
        }
    }

    private async Task AttemptAsync(MailRepository.Pending m, long claimedMs, CancellationToken ct)
    {
        MimeKit.MimeMessage? message;
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
            limit.CancelAfter(AttemptLimit);
            message = await composer.ComposeAsync(m, limit.Token);
            if (message is not null) await sender.SendAsync(message, m.Kind, limit.Token);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { throw; }
        catch (Exception e)
        {
            await FailedAsync(m, claimedMs, e, ct);
            return;
        }
        try
        {
            // Sent: recording that must not be cut short by a stop, or another instance would send it again.
            await db.WriteAsync(async (c, tx) =>
            {
                await MailRepository.MarkSentAsync(c, tx, m.Id, clock.NowMs);
                if (message is not null && MailRepository.ToOwnAddress(m.Kind))
                    await MailRepository.SetAddressFailingAsync(c, tx, m.UserId, m.Address, failing: false);
                return 0;
            }, CancellationToken.None);
        }
        catch (Exception e)
        {
            log.LogError("mail {Id} ({Kind}) for user {User} was sent but cannot be recorded as sent; it goes out again once its claim runs out: {Reason}",
                m.Id, m.Kind, m.UserId, e.Message);
        }
    }

    private async Task FailedAsync(MailRepository.Pending m, long claimedMs, Exception e, CancellationToken ct)
    {
        // The user id only: addresses and links stay out of the log.
        log.LogWarning("mail {Id} ({Kind}) for user {User} failed, attempt {Attempt} of {Max}: {Reason}",
            m.Id, m.Kind, m.UserId, m.Attempts + 1, options.MailMaxAttempts, e.Message);
        long pause = (long)Math.Min(TimeSpan.FromHours(6).TotalMilliseconds, 30_000 * Math.Pow(2, m.Attempts));
        await db.WriteAsync(async (c, tx) => { await MailRepository.RetryAtAsync(c, tx, m.Id, claimedMs + pause); return 0; }, ct);
        if (m.Attempts + 1 >= options.MailMaxAttempts)
        {
            log.LogError("mail {Id} ({Kind}) for user {User} given up after {Max} attempts", m.Id, m.Kind, m.UserId, options.MailMaxAttempts);
            // The user is told in the app (the record's "mailFailing") and can enter another address.
            if (MailRepository.ToOwnAddress(m.Kind))
                await db.WriteAsync(async (c, tx) => { await MailRepository.SetAddressFailingAsync(c, tx, m.UserId, m.Address, failing: true); return 0; }, ct);
        }
    }
}
