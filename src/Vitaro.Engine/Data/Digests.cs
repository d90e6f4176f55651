using System.Security.Cryptography;
using System.Text;

namespace Vitaro.Engine.Data;

/// <summary>Digests and encodings the app uses: SHA-512 / SHA-256, hex, Base64 and UTF-8.</summary>
public static class Digests
{
    public static string Sha512Hex(byte[] data) => Convert.ToHexStringLower(SHA512.HashData(data));
    public static string Sha512Hex(string utf8) => Sha512Hex(Utf8(utf8));
    public static string Sha256Hex(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));
    public static string Sha256Hex(string utf8) => Sha256Hex(Utf8(utf8));
    public static string Sha256Base64(byte[] data) => Convert.ToBase64String(SHA256.HashData(data));
    public static string Sha256Base64(string utf8) => Sha256Base64(Utf8(utf8));

    public static string ToBase64(byte[] data) => Convert.ToBase64String(data);
    public static string Utf8ToBase64(string text) => Convert.ToBase64String(Utf8(text));

    /// <summary>Decodes Base64; text that is not Base64 is an <see cref="ArgumentException"/>.</summary>
    public static byte[] FromBase64(string base64)
    {
        ArgumentNullException.ThrowIfNull(base64);
        try
        {
            return Convert.FromBase64String(base64);
        }
        catch (FormatException e)
        {
            throw new ArgumentException("text is not Base64", nameof(base64), e);
        }
    }

    /// <summary>Decodes Base64 to UTF-8 text; invalid bytes become U+FFFD.</summary>
    public static string Base64ToUtf8(string base64) => Encoding.UTF8.GetString(FromBase64(base64));

    public static byte[] Utf8(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Encoding.UTF8.GetBytes(text);
    }
}
