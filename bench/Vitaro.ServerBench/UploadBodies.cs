using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Vitaro.ServerBench;

/// <summary>
/// The results upload as the device sends it after a quiz run: its complete set of 80 results, one
/// subsection newer than before and that section's progress changed, so every upload really writes.
/// Written into buffers each client keeps (a client has one request in flight): built as a JSON tree
/// and a string per request, the generator allocated about 145 KB an upload and paused for its own
/// collections often enough to show in the p99 it measures.
/// </summary>
internal sealed class UploadBodies(int clients)
{
    private static readonly DateTime Epoch = new(2026, 1, 1);
    private static readonly MediaTypeHeaderValue Json = new("application/json");

    private readonly ArrayBufferWriter<byte>[] _json = [.. Enumerable.Range(0, clients).Select(_ => new ArrayBufferWriter<byte>(16 * 1024))];
    private readonly byte[][] _base64 = new byte[clients][];
    private readonly Utf8JsonWriter?[] _writers = new Utf8JsonWriter?[clients];
    private long _uploads;

    /// <summary>The next upload of client <paramref name="c"/> (user <paramref name="userId"/>), base64 as the app sends it.</summary>
    public HttpContent Next(int c, int userId)
    {
        long n = Interlocked.Increment(ref _uploads);
        int hot = (int)(n % 80);
        ArrayBufferWriter<byte> json = _json[c];
        json.ResetWrittenCount();
        Utf8JsonWriter w = _writers[c] ??= new Utf8JsonWriter(json);
        w.Reset(json);
        w.WriteStartObject();
        w.WriteNumber("id", userId);
        w.WriteNumber("diamonds", 100);
        w.WriteNumber("stars", 2);
        w.WriteStartArray("quizdata");
        Span<char> stamp = stackalloc char[14];
        for (int s = 0; s < 10; s++)
            for (int sub = 1; sub <= 8; sub++)
            {
                w.WriteStartObject();
                w.WriteNumber("section", 101 + s);
                w.WriteNumber("subsection", sub);
                w.WriteNumber("num_right", 3);
                w.WriteNumber("fails", 0);
                w.WriteString("expire", "20260601000000");
                Epoch.AddSeconds(s * 8 + sub - 1 == hot ? 1000 + n : s * 8 + sub).TryFormat(stamp, out _, "yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                w.WriteString("updated", stamp);
                w.WriteEndObject();
            }
        w.WriteEndArray();
        w.WriteStartArray("progress");
        for (int s = 0; s < 10; s++)
        {
            w.WriteStartObject();
            w.WriteNumber("sectionId", 101 + s);
            w.WriteNumber("progress", s == hot / 8 ? (int)(n % 100) : 80);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();

        int length = Base64.GetMaxEncodedToUtf8Length(json.WrittenCount);
        byte[] base64 = _base64[c] is { } kept && kept.Length >= length ? kept : _base64[c] = new byte[length];
        Base64.EncodeToUtf8(json.WrittenSpan, base64, out _, out int written);
        var content = new ByteArrayContent(base64, 0, written);
        content.Headers.ContentType = Json;
        return content;
    }
}
