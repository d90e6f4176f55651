using System.Globalization;
using System.Security.Cryptography;

namespace Vitaro.Server.Security;

/// <summary>
/// The app sends Base64(SHA-256(password + salt)); that text is the secret we keep a slow hash of:
/// PBKDF2-HMAC-SHA256 with a per-user random salt, stored as "pbkdf2-sha256$iterations$salt$hash".
/// </summary>
internal sealed class PasswordHasher(int iterations, HashPool pool)
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public int Iterations { get; } = iterations;

    /// <summary>The client's hash shape: standard Base64 of exactly 32 bytes.</summary>
    public static bool IsClientHash(string? text)
    {
        if (text is null || text.Length != 44) return false;
        Span<byte> buffer = stackalloc byte[33];
        return Convert.TryFromBase64String(text, buffer, out int n) && n == 32;
    }

    /// <summary>A new stored hash, computed in the bounded pool.</summary>
    public Task<string> HashAsync(string clientHash, CancellationToken ct) => pool.RunAsync(() => Hash(clientHash), ct);

    /// <summary>Checks a client hash against a stored one, in the bounded pool.</summary>
    public Task<bool> VerifyAsync(string clientHash, string stored, CancellationToken ct) => pool.RunAsync(() => Verify(clientHash, stored), ct);

    private string Hash(string clientHash)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(clientHash, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    private static bool Verify(string clientHash, string stored)
    {
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException) { return false; }
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(clientHash, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>A stored hash with the same cost as a real one, so an unknown name takes as long as a wrong password.</summary>
    public string DummyHash => _dummy ??= Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));

    private string? _dummy;
}
