using System.Security.Cryptography;
using System.Text;

namespace Lumvex.Engine;

/// <summary>
/// The encrypted settings store: AES-256-GCM under a key derived with HKDF-SHA256 from the prefs key
/// setting and a random salt kept in the file. File layout: "LVXP" magic, version byte, 16-byte salt,
/// 12-byte nonce, 16-byte tag, cipher text. A file that fails to decrypt (other key, tampering) is kept
/// aside and the store starts empty.
/// </summary>
public sealed class SecurePrefs : PrefsStore
{
    static readonly byte[] Magic = "LVXP"u8.ToArray();
    const byte FormatVersion = 1;
    const int SaltSize = 16, NonceSize = 12, TagSize = 16;
    static readonly byte[] Info = "lumvex settings store v1"u8.ToArray();
    static readonly int HeaderSize = Magic.Length + 1 + SaltSize + NonceSize + TagSize;

    readonly byte[] secret;

    /// <param name="path">The store's file.</param>
    /// <param name="keySetting">The prefs key setting (see <see cref="PrefsKey.Resolve"/>); never logged.</param>
    public SecurePrefs(string path, string keySetting) : base(path)
    {
        if (string.IsNullOrEmpty(keySetting)) throw new ArgumentException("the settings key must not be empty");
        secret = Encoding.UTF8.GetBytes(keySetting);
        Load();
    }

    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "settings.bin";

    /// <summary>The app's encrypted store in the data folder, keyed by the resolved setting.</summary>
    public static SecurePrefs InDataFolder(DeviceFolders folders, string? configFile = null) =>
        new(folders.DataFile(FileName), PrefsKey.Resolve(configFile));

    protected override string StoreKind => "encrypted";

    byte[] DeriveKey(byte[] salt) => HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 32, salt, Info);

    protected override byte[] Seal(byte[] plain)
    {
        var output = new byte[HeaderSize + plain.Length];
        var span = output.AsSpan();
        Magic.CopyTo(span);
        span[Magic.Length] = FormatVersion;
        var salt = span.Slice(Magic.Length + 1, SaltSize);
        var nonce = span.Slice(Magic.Length + 1 + SaltSize, NonceSize);
        var tag = span.Slice(Magic.Length + 1 + SaltSize + NonceSize, TagSize);
        RandomNumberGenerator.Fill(salt);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(DeriveKey(salt.ToArray()), TagSize);
        // The header is bound as associated data so its bytes cannot be swapped either.
        aes.Encrypt(nonce, plain, span[HeaderSize..], tag, span[..(Magic.Length + 1)]);
        return output;
    }

    protected override byte[] Open(byte[] data)
    {
        if (data.Length < HeaderSize || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new CryptographicException("is not an encrypted settings file");
        if (data[Magic.Length] != FormatVersion)
            throw new CryptographicException($"has unknown format version {data[Magic.Length]}");
        var span = data.AsSpan();
        var salt = span.Slice(Magic.Length + 1, SaltSize).ToArray();
        var nonce = span.Slice(Magic.Length + 1 + SaltSize, NonceSize);
        var tag = span.Slice(Magic.Length + 1 + SaltSize + NonceSize, TagSize);
        var cipher = span[HeaderSize..];
        var plain = new byte[cipher.Length];
        using var aes = new AesGcm(DeriveKey(salt), TagSize);
        try
        {
            aes.Decrypt(nonce, cipher, tag, plain, span[..(Magic.Length + 1)]);
        }
        catch (AuthenticationTagMismatchException)
        {
            throw new CryptographicException("cannot be decrypted (changed, damaged or written under another key)");
        }
        return plain;
    }
}

/// <summary>Where the encrypted store's key comes from.</summary>
public static class PrefsKey
{
    public const string EnvironmentVariable = "LUMVEX_PREFS_KEY";

    /// <summary>Key of the setting in the app's JSON config file.</summary>
    public const string ConfigKey = "prefs_key";

    /// <summary>The setting's default, for development builds; release builds set their own.</summary>
    public const string DevelopmentKey = "lumvex-development-settings-key";

    /// <summary>
    /// The key setting: the environment variable when set, else "prefs_key" of the JSON config file when
    /// present, else the development key (which is logged as a warning; the key itself never is).
    /// </summary>
    public static string Resolve(string? configFile = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var env = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return env;
        if (configFile != null && File.Exists(configFile))
        {
            try
            {
                var fromFile = JsonValue.Parse(File.ReadAllText(configFile))[ConfigKey].AsString;
                if (!string.IsNullOrEmpty(fromFile)) return fromFile;
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Log.Warning($"config file {configFile} cannot be read: {e.Message}");
            }
        }
        Log.Warning($"settings key not configured ({EnvironmentVariable} or \"{ConfigKey}\"); using the development key");
        return DevelopmentKey;
    }
}
