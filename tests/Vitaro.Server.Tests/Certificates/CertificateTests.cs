using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using PdfSharp.Pdf.IO;
using Vitaro.Server.Teams;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Certificates;

public class CertificateTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    private static async Task<(int Section, int Quarter, int Year, double Progress, bool Released)[]> ListAsync(SocialClient s, TestUser u, string json)
        => (await s.ListAsync(await s.Wire.GetQueryAsync("/history/Certificates/?data={0}", json, u.Token)))
            .Select(c => ((int)c["sectionId"]!, (int)c["quarter"]!, (int)c["year"]!, (double)c["progress"]!, (bool)c["released"]!)).ToArray();

    private static string Target(int year, int quarter, int section, string? sendCopy = null)
        => sendCopy is null
            ? $$"""{"year":"{{year}}","quarter":"{{quarter}}","sectionID":"{{section}}"}"""
            : $$"""{"year":"{{year}}","quarter":"{{quarter}}","sectionID":"{{section}}","sendCopy":"{{sendCopy}}"}""";

    private static string Span(int sYear, int sQuarter, int eYear, int eQuarter)
        => $$$"""{"startDate":{"year":"{{{sYear}}}","quarter":"{{{sQuarter}}}"},"endDate":{"year":"{{{eYear}}}","quarter":"{{{eQuarter}}}"}}""";

    [Theory, MemberData(nameof(Backends))]
    public async Task Certificate_list_by_year_and_by_span_and_the_check(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        // Q1 2026: 75 reached, then down to 65.
        await s.UploadProgressAsync(anna, 75);
        server.Time.Advance(TimeSpan.FromDays(1));
        await s.UploadProgressAsync(anna, 65);
        s.SetTime(new DateTime(2026, 5, 10, 12, 0, 0));
        await s.UploadProgressAsync(anna, 50);

        Assert.Equal([(101, 1, 2026, 75, false), (101, 2, 2026, 50, false)], await ListAsync(s, anna, """{"year":"2026"}"""));
        Assert.Equal([(101, 1, 2026, 75, false)], await ListAsync(s, anna, Span(2025, 3, 2026, 1)));
        Assert.Equal([(101, 1, 2026, 75, false), (101, 2, 2026, 50, false)], await ListAsync(s, anna, Span(2025, 3, 2026, 2)));
        Assert.Equal([(101, 2, 2026, 50, false)], await ListAsync(s, anna, Span(2026, 2, 2026, 4)));
        Assert.Empty(await ListAsync(s, anna, """{"year":"2025"}"""));
        Assert.Empty(await ListAsync(s, anna, Span(2026, 2, 2026, 1)));
        Assert.Equal(HttpStatusCode.BadRequest,
            (await s.Wire.GetQueryAsync("/history/Certificates/?data={0}", Span(2026, 0, 2026, 5), anna.Token)).StatusCode);

        var eligible = await s.Wire.GetQueryAsync("/history/CheckCertificate/?data={0}", Target(2026, 1, 101), anna.Token);
        Assert.Equal(HttpStatusCode.OK, eligible.StatusCode);
        var record = await ClientWire.ReadJsonAsync(eligible);
        Assert.Equal(75, (double)record["progress"]!);
        Assert.Equal(["sectionId", "progress", "quarter", "year", "released"], record.AsObject().Select(p => p.Key).ToArray());
        foreach (var below in new[] { Target(2026, 2, 101), Target(2026, 1, 201), Target(2026, 3, 101) })
        {
            var empty = await s.Wire.GetQueryAsync("/history/CheckCertificate/?data={0}", below, anna.Token);
            Assert.Equal(HttpStatusCode.OK, empty.StatusCode);
            Assert.Empty(await empty.Content.ReadAsByteArrayAsync());
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Requested_certificate_is_mailed_as_pdf_and_copied_to_the_team(string backend)
    {
        await using var server = await SocialClient.StartAsync(backend);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna", firstname: "Anna", lastname: "Schäfer");
        await s.UploadProgressAsync(anna, 80);

        var unverified = await s.Wire.GetQueryAsync("/history/RequestCertificate/?data={0}", Target(2026, 1, 101, "1"), anna.Token);
        Assert.Equal(HttpStatusCode.NotFound, unverified.StatusCode);

        await s.VerifyAsync(anna);
        var team = await server.Host.Services.GetRequiredService<TeamService>()
            .AddAsync("Station 3B", "50667", "Köln", "station3b@example.org", CancellationToken.None);
        Assert.Equal(HttpStatusCode.OK, (await s.EnterTeamAsync(anna, team.Id, team.Code)).StatusCode);

        var requested = await s.Wire.GetQueryAsync("/history/RequestCertificate/?data={0}", Target(2026, 1, 101, "1"), anna.Token);
        Assert.Equal(HttpStatusCode.OK, requested.StatusCode);

        var mail = (await s.WaitForMailsAsync("certificate", "anna@example.org")).Single();
        var copy = (await s.WaitForMailsAsync("certificate_copy", "station3b@example.org")).Single();
        foreach (var m in new[] { mail, copy })
        {
            var attachment = Assert.IsType<MimeKit.MimePart>(m.Attachments.Single());
            Assert.Equal("application/pdf", attachment.ContentType.MimeType);
            using var pdfBytes = new MemoryStream();
            await attachment.Content!.DecodeToAsync(pdfBytes);
            byte[] pdf = pdfBytes.ToArray();
            Assert.Equal("%PDF-"u8.ToArray(), pdf[..5]);
            pdfBytes.Position = 0;
            using var document = PdfReader.Open(pdfBytes, PdfDocumentOpenMode.Import);
            Assert.Equal(1, document.PageCount);
            Assert.Contains("Anna Schäfer", document.Info.Title);
            Assert.Contains("Händehygiene", document.Info.Subject);
            Assert.Matches("^VIT-2026-Q1-101-\\d{6}$", document.Info.Keywords);
        }
        Assert.Contains("Anna Schäfer", copy.Subject);

        // The copy released the certificate to the team.
        Assert.Equal([(101, 1, 2026, 80, true)], await ListAsync(s, anna, """{"year":"2026"}"""));

        // Below 60 there is nothing to request.
        await s.UploadProgressAsync(anna, 80);
        s.SetTime(new DateTime(2026, 4, 2, 9, 0, 0));
        await s.UploadProgressAsync(anna, 59);
        var tooLow = await s.Wire.GetQueryAsync("/history/RequestCertificate/?data={0}", Target(2026, 2, 101, "0"), anna.Token);
        Assert.Equal(HttpStatusCode.Forbidden, tooLow.StatusCode);
    }

    [Fact]
    public async Task Without_a_team_the_certificate_stays_unreleased()
    {
        await using var server = await SocialClient.StartAsync(TestServer.Sqlite);
        var s = new SocialClient(server);
        var anna = await s.CreateAsync("anna");
        await s.UploadProgressAsync(anna, 100);
        await s.VerifyAsync(anna);
        var requested = await s.Wire.GetQueryAsync("/history/RequestCertificate/?data={0}", Target(2026, 1, 101, "1"), anna.Token);
        Assert.Equal(HttpStatusCode.OK, requested.StatusCode);
        Assert.Single(await s.WaitForMailsAsync("certificate", "anna@example.org"));
        Assert.Empty(Directory.GetFiles(s.OutboxDirectory, "*-certificate_copy-*.eml"));
        Assert.Equal([(101, 1, 2026, 100, false)], await ListAsync(s, anna, """{"year":"2026"}"""));
    }

    [Fact]
    public void Missing_font_is_reported_with_the_fix()
    {
        string empty = Directory.CreateTempSubdirectory("vitaro-fonts-").FullName;
        try
        {
            var e = Assert.Throws<FileNotFoundException>(() => Vitaro.Server.Certificates.DejaVuFontResolver.LoadFaces(empty));
            Assert.Contains("DejaVuSans.ttf", e.Message);
            Assert.Contains("CertificateFontDirectory", e.Message);
        }
        finally
        {
            Directory.Delete(empty);
        }
    }
}
