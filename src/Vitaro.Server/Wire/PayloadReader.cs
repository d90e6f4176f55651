using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Vitaro.Server.Wire;

/// <summary>Reads the Base64 JSON payload of a request, from the body or from the raw "?data=" query.</summary>
internal static class PayloadReader
{
    /// <summary>The value of "data" in the raw query string; '+' stays a Base64 character.</summary>
    public static string? RawQueryData(HttpRequest request)
    {
        string? raw = request.QueryString.Value;
        if (string.IsNullOrEmpty(raw)) return null;
        foreach (string part in raw.TrimStart('?').Split('&'))
        {
            if (!part.StartsWith("data=", StringComparison.Ordinal)) continue;
            string value = part[5..];
            // Base64 has no '%', so a '%' can only come from a client that percent-encoded the text.
            if (value.Contains('%'))
            {
                try { value = Uri.UnescapeDataString(value); }
                catch (UriFormatException) { throw WireException.BadRequest("bad percent-encoding"); }
            }
            return value;
        }
        return null;
    }

    public static T FromQuery<T>(HttpRequest request) where T : class
    {
        string data = RawQueryData(request) ?? throw WireException.BadRequest("missing data");
        return Decode<T>(System.Text.Encoding.ASCII.GetBytes(data));
    }

    public static async Task<T> FromBodyAsync<T>(HttpRequest request, long maxBytes, CancellationToken ct) where T : class
    {
        if (request.ContentLength > maxBytes) throw new WireException(StatusCodes.Status413PayloadTooLarge, ServerErrorCode.UnknownAction, "body too large");
        var limit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = maxBytes;

        // The body and its decoded JSON live in pooled buffers: an upload is ~10 KB, and growing a fresh
        // buffer per request was a large share of what the server allocated under upload load.
        byte[] buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(Math.Max((request.ContentLength ?? 0) + 1, 4096), 1 << 20));
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    byte[] larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int n = await request.Body.ReadAsync(buffer.AsMemory(length), ct);
                if (n == 0) break;
                length += n;
                if (length > maxBytes)
                    throw new WireException(StatusCodes.Status413PayloadTooLarge, ServerErrorCode.UnknownAction, "body too large");
            }
            return Decode<T>(buffer.AsSpan(0, length));
        }
        catch (BadHttpRequestException e)
        {
            throw new WireException(e.StatusCode, ServerErrorCode.UnknownAction, "body rejected");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Base64 text (surrounding whitespace tolerated) → UTF-8 JSON → record; every failure is a 400.</summary>
    public static T Decode<T>(ReadOnlySpan<byte> base64) where T : class
    {
        base64 = TrimAscii(base64);
        if (base64.IsEmpty) throw WireException.BadRequest("empty payload");
        byte[] json = ArrayPool<byte>.Shared.Rent(Base64.GetMaxDecodedFromUtf8Length(base64.Length));
        try
        {
            OperationStatus status = Base64.DecodeFromUtf8(base64, json, out _, out int written);
            if (status != OperationStatus.Done) throw WireException.BadRequest("payload is not Base64");
            T? value = JsonSerializer.Deserialize<T>(json.AsSpan(0, written), WireJson.Options);
            return value ?? throw WireException.BadRequest("payload is null");
        }
        catch (JsonException) { throw WireException.BadRequest("payload is not the expected JSON"); }
        catch (NotSupportedException) { throw WireException.BadRequest("payload is not the expected JSON"); }
        catch (ArgumentException) { throw WireException.BadRequest("payload is not UTF-8 JSON"); }
        finally
        {
            ArrayPool<byte>.Shared.Return(json);
        }
    }

    private static ReadOnlySpan<byte> TrimAscii(ReadOnlySpan<byte> s)
    {
        int a = 0, b = s.Length;
        while (a < b && s[a] <= (byte)' ') a++;
        while (b > a && s[b - 1] <= (byte)' ') b--;
        return s[a..b];
    }
}
