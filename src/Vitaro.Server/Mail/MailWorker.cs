using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Mail;

/// <summary>
/// Sends the queued mails. Each attempt is claimed in the database first, so several instances
/// sharing one PostgreSQL never send a mail twice; a failed attempt is retried later with a growing pause.
/// </summary>
internal sealed class MailWorker(Database db, MailQueue queue, MailComposer composer, MailSender sender, ServerClock clock,
    VitaroServerOptions options, ILogger<MailWorker> log) : BackgroundService
{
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

    internal async Task RunDueAsync(CancellationToken ct)
    {
        var due = (await db.ReadAsync(c => MailRepository.DueAsync(c, clock.NowMs, options.MailMaxAttempts), ct)).ToList();
        foreach (var m in due)
        {
            long pause = (long)Math.Min(TimeSpan.FromHours(6).TotalMilliseconds, 30_000 * Math.Pow(2, m.Attempts));
            if (!await db.WriteAsync((c, tx) => MailRepository.ClaimAsync(c, tx, m, clock.NowMs + pause), ct)) continue;
            try
            {
                var message = await composer.ComposeAsync(m, ct);
                if (message is not null) await sender.SendAsync(message, m.Kind, ct);
                await db.WriteAsync(async (c, tx) =>
                {
                    await MailRepository.MarkSentAsync(c, tx, m.Id, clock.NowMs);
                    if (message is not null && MailRepository.ToOwnAddress(m.Kind))
                        await MailRepository.SetAddressFailingAsync(c, tx, m.UserId, m.Address, failing: false);
                    return 0;
                }, ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { throw; }
            catch (Exception e)
            {
                // The user id only: addresses and links stay out of the log.
                log.LogWarning("mail {Id} ({Kind}) for user {User} failed, attempt {Attempt} of {Max}: {Reason}",
                    m.Id, m.Kind, m.UserId, m.Attempts + 1, options.MailMaxAttempts, e.Message);
                if (m.Attempts + 1 >= options.MailMaxAttempts)
                {
                    log.LogError("mail {Id} ({Kind}) for user {User} given up after {Max} attempts", m.Id, m.Kind, m.UserId, options.MailMaxAttempts);
                    // The user is told in the app (the record's "mailFailing") and can enter another address.
                    if (MailRepository.ToOwnAddress(m.Kind))
                        await db.WriteAsync(async (c, tx) => { await MailRepository.SetAddressFailingAsync(c, tx, m.UserId, m.Address, failing: true); return 0; }, ct);
                }
            }
        }
    }
}
