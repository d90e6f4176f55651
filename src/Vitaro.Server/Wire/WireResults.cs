namespace Vitaro.Server.Wire;

/// <summary>Writes answers: Base64 JSON, the token header, raw file bytes.</summary>
internal static class WireResults
{
    public const string TokenHeader = "Authentification";

    public static Task WriteJsonAsync<T>(HttpContext context, T value, int status = StatusCodes.Status200OK, string? token = null)
        => WriteBytesAsync(context, WireJson.EncodeBase64(value), "text/plain; charset=utf-8", status, token);

    /// <summary>A full user record, with <paramref name="date"/> as its "date".</summary>
    public static Task WriteRecordAsync(HttpContext context, RecordJson record, string date, string? token = null)
    {
        HttpResponse response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/plain; charset=utf-8";
        if (token is not null) response.Headers[TokenHeader] = token;
        return record.WriteBase64Async(response, date, context.RequestAborted);
    }

    public static Task WriteBytesAsync(HttpContext context, byte[] body, string contentType, int status = StatusCodes.Status200OK, string? token = null)
    {
        HttpResponse response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        if (token is not null) response.Headers[TokenHeader] = token;
        return response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    public static Task WriteErrorAsync(HttpContext context, string method, WireException e)
    {
        if (e.RetryAfterSeconds is int seconds)
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return WriteJsonAsync(context, new GenericResponse { Method = method, Error = e.Error }, e.Status);
    }
}
