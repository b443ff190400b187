using System.Security.Cryptography;
using System.Text;
using Lumvex.Engine.Json;
using Lumvex.Engine.Platform;

namespace Lumvex.Engine.Storage;

/// <summary>
/// The encrypted settings store: AES-256-GCM under a key derived with HKDF-SHA256 from the prefs key
/// secret and a random salt kept in the file. File layout: "LVXP" magic, version byte, 16-byte salt,
/// 12-byte nonce, 16-byte tag, cipher text. A file that fails to decrypt (other key, tampering) is kept
/// aside and the backup is read instead. A file under the older secret (the development key) still
/// reads and is written again under the current one at the next save.
/// </summary>
public sealed class SecurePrefs : PrefsStore
{
    static readonly byte[] Magic = "LVXP"u8.ToArray();
    const byte FormatVersion = 1;
    const int SaltSize = 16, NonceSize = 12, TagSize = 16;
    static readonly byte[] Info = "lumvex settings store v1"u8.ToArray();
    static readonly int HeaderSize = Magic.Length + 1 + SaltSize + NonceSize + TagSize;

    readonly byte[] secret;
    readonly byte[]? olderSecret;

    /// <param name="path">The store's file.</param>
    /// <param name="keySetting">The prefs key setting (see <see cref="PrefsKey.Resolve"/>); never logged.</param>
    public SecurePrefs(string path, string keySetting) : this(path, Secret(keySetting), null) { }

    /// <param name="path">The store's file.</param>
    /// <param name="secret">The key secret; never logged.</param>
    /// <param name="olderSecret">A secret files may still be written under; they read and are rewritten.</param>
    public SecurePrefs(string path, byte[] secret, byte[]? olderSecret) : base(path)
    {
        if (secret is not { Length: > 0 }) throw new ArgumentException("the settings key must not be empty");
        this.secret = secret;
        this.olderSecret = olderSecret != null && !olderSecret.AsSpan().SequenceEqual(secret) ? olderSecret : null;
        Load();
    }

    static byte[] Secret(string keySetting) =>
        string.IsNullOrEmpty(keySetting) ? throw new ArgumentException("the settings key must not be empty") : Encoding.UTF8.GetBytes(keySetting);

    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "settings.bin";

    /// <summary>
    /// The app's encrypted store in the data folder: keyed by the setting when one is configured, else by
    /// this install's own random key (<see cref="InstallKey"/>).
    /// </summary>
    public static SecurePrefs InDataFolder(DeviceFolders folders, string? configFile = null, Func<string, string?>? environment = null,
        string fileName = FileName)
    {
        var older = Encoding.UTF8.GetBytes(PrefsKey.DevelopmentKey);
        var setting = PrefsKey.Configured(configFile, environment);
        var secret = setting != null ? Encoding.UTF8.GetBytes(setting) : InstallKey.LoadOrCreate(folders.DataFile(InstallKey.FileName)) ?? older;
        return new SecurePrefs(folders.DataFile(fileName), secret, older);
    }

    protected override string StoreKind => "encrypted";

    static byte[] DeriveKey(byte[] secret, byte[] salt) => HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 32, salt, Info);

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
        using var aes = new AesGcm(DeriveKey(secret, salt.ToArray()), TagSize);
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
        var header = span[..(Magic.Length + 1)];
        if (TryDecrypt(secret, salt, nonce, cipher, tag, plain, header)) return plain;
        if (olderSecret != null && TryDecrypt(olderSecret, salt, nonce, cipher, tag, plain, header))
        {
            // Written before this install had its own key: the next save writes it under that key.
            MarkDirty();
            return plain;
        }
        throw new CryptographicException("cannot be decrypted (changed, damaged or written under another key)");
    }

    static bool TryDecrypt(byte[] secret, byte[] salt, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> tag, Span<byte> plain, ReadOnlySpan<byte> header)
    {
        using var aes = new AesGcm(DeriveKey(secret, salt), TagSize);
        try
        {
            aes.Decrypt(nonce, cipher, tag, plain, header);
            return true;
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }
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
        var configured = Configured(configFile, environment);
        if (configured != null) return configured;
        Log.Warning($"settings key not configured ({EnvironmentVariable} or \"{ConfigKey}\"); using the development key");
        return DevelopmentKey;
    }

    /// <summary>The environment variable when set, else "prefs_key" of the config file; null when neither is.</summary>
    public static string? Configured(string? configFile = null, Func<string, string?>? environment = null)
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
        return null;
    }
}

/// <summary>
/// This install's own random 256-bit settings key, made on first start in a file beside the settings
/// that only the owner may read (0600, its folder 0700).
/// </summary>
public static class InstallKey
{
    public const string FileName = "settings.key";
    const int Size = 32;

    /// <summary>The key, made when there is none; null (logged) when the file can be neither read nor made.</summary>
    public static byte[]? LoadOrCreate(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
            OwnerOnly(folder);
            if (File.Exists(full))
            {
                var key = Read(full);
                if (key != null) return key;
                var aside = $"{full}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
                File.Move(full, aside, overwrite: true);
                Log.Error($"settings key file {full} is damaged; kept as {aside}, making a new key");
            }
            var fresh = RandomNumberGenerator.GetBytes(Size);
            var temp = Path.Combine(folder, $".{FileName}.{Guid.NewGuid():N}.tmp");
            PrefsStore.WriteOwnerOnly(temp, Encoding.ASCII.GetBytes(Convert.ToBase64String(fresh)));
            File.Move(temp, full);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings key file {full} cannot be read or made ({e.Message}); using the development key");
            return null;
        }
    }

    // Best effort: a folder we may not change (another owner, a read-only mount) still holds a readable key.
    static void OwnerOnly(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings folder {folder} could not be made owner-only: {e.Message}");
        }
    }

    static byte[]? Read(string path)
    {
        try
        {
            var key = Convert.FromBase64String(File.ReadAllText(path).Trim());
            return key.Length == Size ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
