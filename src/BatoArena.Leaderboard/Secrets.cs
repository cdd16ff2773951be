using System.Security.Cryptography;
using System.Text;

namespace BatoArena.Leaderboard;

/// <summary>
/// Makes tickets and player ids, and the one-way hashes under which custom identifiers and tickets are stored.
/// On Linux neither needs the system's cryptography library, which the game would otherwise load at sign-in.
/// </summary>
public static class Secrets
{
    /// <summary>A new session ticket: 256 random bits, URL-safe base64.</summary>
    public static string NewTicket() => Base64Url(RandomBytes(32));

    /// <summary>A new public player id: 64 random bits as 16 upper-case hex digits (ASCII, so every backend orders them alike).</summary>
    public static string NewPlayerId() => Convert.ToHexString(RandomBytes(8));

    /// <summary>Bytes from the system's cryptographic random source: the kernel's on Linux.</summary>
    internal static byte[] RandomBytes(int count)
    {
        if (!OperatingSystem.IsLinux()) return RandomNumberGenerator.GetBytes(count);
        var bytes = new byte[count];
        using var source = new FileStream("/dev/urandom", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        source.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The stored form of a custom identifier: SHA-256 over the game id and the identifier, as lower-case hex.</summary>
    public static string HashCustomId(string gameId, string customId) => Hash("custom-id", gameId, customId);

    /// <summary>The stored form of a ticket.</summary>
    public static string HashTicket(string gameId, string ticket) => Hash("ticket", gameId, ticket);

    private static string Hash(string purpose, string gameId, string secret)
    {
        // Length-prefixed parts, so no two different (game, secret) pairs hash the same input.
        var text = $"{purpose}:{gameId.Length}:{gameId}:{secret}";
        return Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
