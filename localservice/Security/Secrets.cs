using System.Security.Cryptography;
using System.Text;

namespace Lumvex.LocalService.Security;

/// <summary>Random identifiers and the one-way forms under which credentials are stored.</summary>
public static class Secrets
{
    /// <summary>URL-safe random text ([A-Za-z0-9_-]) of the given number of random bytes.</summary>
    public static string RandomText(int bytes = 16)
    {
        Span<byte> buffer = stackalloc byte[bytes];
        RandomNumberGenerator.Fill(buffer);
        return Convert.ToBase64String(buffer).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Lower-case hex of the given number of random bytes (for e-mail addresses, which compare case-blind).</summary>
    public static string RandomHex(int bytes = 16) => Convert.ToHexString(RandomNumberGenerator.GetBytes(bytes)).ToLowerInvariant();

    /// <summary>Tokens are long random values, so a plain SHA-256 is enough to keep them out of the database.</summary>
    public static string HashToken(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}

/// <summary>Salted PBKDF2-SHA256 password hashes in the form "pbkdf2-sha256$rounds$salt$hash".</summary>
public sealed class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private readonly int _iterations;
    private readonly Lazy<string> _dummy;

    public PasswordHasher(int iterations)
    {
        _iterations = Math.Max(1, iterations);
        _dummy = new Lazy<string>(() => Hash(Secrets.RandomText()));
    }

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, _iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Scheme}${_iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>Checks a password; a missing or damaged stored hash never matches.</summary>
    public bool Verify(string password, string? stored)
    {
        if (string.IsNullOrEmpty(stored))
        {
            // Same work as a real check, so a missing account does not answer faster.
            Verify(password, _dummy.Value);
            return false;
        }
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out var rounds) || rounds < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, rounds, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
