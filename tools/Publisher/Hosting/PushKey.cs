using System.Security.Cryptography;
using System.Text;

namespace Scrivolo.Publisher;

/// <summary>
/// The operator's push key, read from the file or environment variable publisher.json names. Only its SHA-256 is
/// kept, compared in constant time; the key itself is never logged or shown.
/// </summary>
public sealed class PushKey
{
    readonly byte[] hash;

    PushKey(string key) => hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));

    /// <summary>The configured key, or null when none is named. Throws <see cref="InvalidDataException"/> when one is
    /// named but cannot be read or is empty.</summary>
    public static PushKey? Load(PublisherConfig config) => Text(config) is { } key ? new PushKey(key) : null;

    /// <summary>The key itself (for the push verb to send), or null when none is named.</summary>
    internal static string? Text(PublisherConfig config)
    {
        string? key;
        if (config.pushKeyFile is { Length: > 0 } file)
        {
            try { key = File.ReadAllText(file).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InvalidDataException($"the push key file {Path.GetFullPath(file)} cannot be read ({e.GetType().Name})");
            }
            if (key.Length == 0) throw new InvalidDataException($"the push key file {Path.GetFullPath(file)} is empty");
        }
        else if (config.pushKeyEnv is { Length: > 0 } name)
        {
            key = Environment.GetEnvironmentVariable(name)?.Trim();
            if (string.IsNullOrEmpty(key)) throw new InvalidDataException($"the push key variable {name} is not set");
        }
        else return null;
        return key;
    }

    /// <summary>True when the header is <c>Bearer KEY</c> with this key.</summary>
    public bool Matches(string? authorization)
    {
        const string Bearer = "Bearer ";
        if (authorization == null || !authorization.StartsWith(Bearer, StringComparison.Ordinal)) return false;
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(authorization[Bearer.Length..].Trim()));
        return CryptographicOperations.FixedTimeEquals(given, hash);
    }
}
