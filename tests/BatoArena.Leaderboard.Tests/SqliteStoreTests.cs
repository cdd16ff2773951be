/*
 * Checks that while one store holds a database file, a second open of the same path fails with
 * Unavailable and a message about another server, even when both opens happen in one process.
 */
using BatoArena.Leaderboard.Storage;

namespace BatoArena.Leaderboard.Tests;

public class SqliteStoreTests
{
    [Fact]
    public void OneProcessOwnsTheFileAndASecondOpenIsRefusedSayingWhy()
    {
        using var backend = new SqliteBackend();
        var settings = new LeaderboardSettings();
        using var first = backend.Create(settings);

        var refusal = Assert.Throws<LeaderboardException>(() => SqliteLeaderboardStore.Open(backend.DbPath, settings.GameId, settings.Statistics));
        Assert.Equal(LeaderboardErrorCode.Unavailable, refusal.Code);
        Assert.Contains("another server", refusal.Message, StringComparison.Ordinal);
    }
}
