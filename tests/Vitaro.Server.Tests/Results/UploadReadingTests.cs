using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Results;

/// <summary>The upload's body (read into pooled buffers) and its dates (compared as numbers) give the answers they always gave.</summary>
public class UploadReadingTests
{
    private const string Stored = "20260310090000";

    public static TheoryData<string, string, int> Orderings()
    {
        var data = new TheoryData<string, string, int>();
        foreach (string backend in TestServer.Backends())
        {
            data.Add(backend, Stored, 0);                 // the same date again: not newer
            data.Add(backend, "20260310090001", 1);       // one second later
            data.Add(backend, "20260310085959", 0);       // one second earlier
            data.Add(backend, "20260309235959", 0);       // earlier day, later time of day
            data.Add(backend, "20260311000000", 1);       // later day, earlier time of day
            data.Add(backend, "20251231235959", 0);       // the year before, last second
        }
        return data;
    }

    [Theory, MemberData(nameof(Orderings))]
    public async Task A_result_is_rewritten_only_when_its_date_is_later_than_the_stored_one(string backend, string updated, int changed)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (id, token) = await server.Client.CreateAsync("pia");
        Assert.Equal(1, await AffectedAsync(server, id, token, 1, Stored));
        Assert.Equal(changed, await AffectedAsync(server, id, token, 2, updated));

        var record = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", token));
        var row = record["quizdata"]!.AsArray().Single()!;
        Assert.Equal((changed == 1 ? updated : Stored, changed == 1 ? 2 : 1), ((string)row["updated"]!, (int)row["num_right"]!));
    }

    public static TheoryData<string, int, string, bool, HttpStatusCode, int> Bodies() => new()
    {
        // label, results, text around the Base64, sent without a length (chunked), status, rows changed
        { "small", 1, "", false, HttpStatusCode.OK, 1 },
        { "larger than the first buffer", 34, "", false, HttpStatusCode.OK, 34 },
        { "chunked, larger than the first buffer", 34, "", true, HttpStatusCode.OK, 34 },
        { "surrounded by whitespace", 34, "\r\n  \t", true, HttpStatusCode.OK, 34 },
        { "only whitespace", 0, " \n ", false, HttpStatusCode.BadRequest, 0 },
        { "base64 with a stray character", 34, "*", true, HttpStatusCode.BadRequest, 0 },
    };

    [Theory, MemberData(nameof(Bodies))]
    public async Task Upload_bodies_are_read_whole_however_they_arrive(string label, int results, string around, bool chunked,
        HttpStatusCode status, int changed)
    {
        await using var server = await TestServer.StartAsync(TestServer.Sqlite);
        var (id, token) = await server.Client.CreateAsync("ria");
        // Long field values make 34 results about 12 KB of Base64: more than one read and more than the first 4 KB buffer.
        var rows = Enumerable.Range(1, results).Select(sub => (101, sub, 3, 0, "20260601000000", "20260301000000")).ToArray();
        string json = ClientWire.ResultUpload(id, 0, 0, [], rows).Replace("\"facility\":\"\"", "\"facility\":\"" + new string('x', 3000) + "\"");
        string body = results == 0 ? around : around + ClientWire.Base64(json) + around;
        if (label == "base64 with a stray character") body = ClientWire.Base64(json).Insert(6000, around);

        var request = new HttpRequestMessage(HttpMethod.Put, server.Client.Url("/user/Results"));
        byte[] bytes = Encoding.ASCII.GetBytes(body);
        // A stream of unknown length goes out chunked, so the server cannot size its buffer from the header.
        request.Content = chunked ? new StreamContent(new UnknownLength(bytes)) : new ByteArrayContent(bytes);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation("Authentification", token);
        var response = await server.Http.SendAsync(request);

        Assert.True(status == response.StatusCode, $"{label}: {(int)response.StatusCode}");
        var reply = await ClientWire.ReadJsonAsync(response);
        Assert.Equal("Results", (string?)reply["method"]);
        if (status == HttpStatusCode.OK) Assert.Equal(changed, (int)reply["affectedRows"]!);
        var record = await ClientWire.ReadJsonAsync(await server.Client.GetAsync("/user/Tokendata/", token));
        Assert.Equal(changed, record["quizdata"]!.AsArray().Count);
    }

    private static async Task<int> AffectedAsync(TestServer server, int id, string token, int right, string updated)
    {
        var response = await server.Client.SendAsync(HttpMethod.Put, "/user/Results",
            ClientWire.ResultUpload(id, 0, 0, [], [(101, 1, right, 0, "20260601000000", updated)]), token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (int)(await ClientWire.ReadJsonAsync(response))["affectedRows"]!;
    }

    /// <summary>A readable stream that does not tell its length, handing out at most 1,000 bytes a read.</summary>
    private sealed class UnknownLength(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;

        public override long Length => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 1000));

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
            => base.ReadAsync(buffer[..Math.Min(buffer.Length, 1000)], cancellationToken);
    }
}
