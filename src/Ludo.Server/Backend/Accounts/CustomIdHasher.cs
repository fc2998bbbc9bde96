using System.Security.Cryptography;
using System.Text;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Accounts;

/// <summary>
/// Turns a custom id (the guest login's only credential) into the keyed hash that is stored in its place, so a copy
/// of the database alone does not let anyone log in as its players. The key is "Backend:CustomIdKey" (base64, at
/// least 32 bytes); without it a SQLite server makes one once and keeps it in a file beside its database, while a
/// PostgreSQL server, whose nodes must all share one key, refuses to start.
/// </summary>
public sealed class CustomIdHasher
{
    public const string SETTING = "Backend:CustomIdKey";
    public const int MIN_KEY_BYTES = 32;

    private readonly byte[] _key;

    public CustomIdHasher(byte[] key)
    {
        if (key.Length < MIN_KEY_BYTES)
            throw new InvalidOperationException($"{SETTING} must hold at least {MIN_KEY_BYTES} bytes.");
        _key = key;
    }

    public string Hash(string customId) => Convert.ToHexString(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(customId)));

    /// <summary>The configured key, else (SQLite only) the one kept beside the database, made on first use.</summary>
    public static CustomIdHasher FromConfiguration(IConfiguration configuration, BackendOptions options, BackendDatabase database)
    {
        if (configuration[SETTING] is { Length: > 0 } configured)
            return new CustomIdHasher(Decode(configured, SETTING));
        if (database.Kind != DatabaseKind.Sqlite)
            throw new InvalidOperationException($"{SETTING} must be set (base64 of at least {MIN_KEY_BYTES} random bytes, the same on every server of the database).");

        var file = Path.Combine(options.ResolveDataFolder(), options.DatabaseFile + ".key");
        if (!File.Exists(file))
        {
            var fresh = Convert.ToBase64String(RandomNumberGenerator.GetBytes(MIN_KEY_BYTES));
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var stream = new FileStream(file, create);
                stream.Write(Encoding.ASCII.GetBytes(fresh));
            }
            catch (IOException) when (File.Exists(file))
            {
                // Another process of the same database made it first; use theirs.
            }
        }
        return new CustomIdHasher(Decode(File.ReadAllText(file).Trim(), file));
    }

    private static byte[] Decode(string text, string source)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"The custom id key in {source} is not base64.");
        }
    }
}
