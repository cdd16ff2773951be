using System.Security.Cryptography;
using System.Text;

namespace BatoArena.Leaderboard;

/// <summary>
/// Makes tickets and player ids, and the one-way hashes under which custom identifiers and tickets are stored.
/// </summary>
public static class Secrets
{
    /// <summary>A new session ticket: 256 random bits, URL-safe base64.</summary>
    public static string NewTicket() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A new public player id: 64 random bits as 16 upper-case hex digits (ASCII, so every backend orders them alike).</summary>
    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>The stored form of a custom identifier: SHA-256 over the game id and the identifier, as lower-case hex.</summary>
    public static string HashCustomId(string gameId, string customId) => Hash("custom-id", gameId, customId);

    /// <summary>The stored form of a ticket.</summary>
    public static string HashTicket(string gameId, string ticket) => Hash("ticket", gameId, ticket);

    private static string Hash(string purpose, string gameId, string secret)
    {
        // Length-prefixed parts, so no two different (game, secret) pairs hash the same input.
        var text = $"{purpose}:{gameId.Length}:{gameId}:{secret}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
