/*
 * Checks how the SQLite store behaves when its file is contended, either by a second owner or by a
 * commit that does not finish. The commit test blocks a write inside the BeforeCommit hook, issues
 * one read that has to wait for it, then moves a fake clock past the storage time-out. It then
 * lets the write go and checks that the store recovers. The order matters: the write must have
 * reached its commit before the read starts.
 */
using BatoArena.Leaderboard.Storage;
using Microsoft.Extensions.Time.Testing;

namespace BatoArena.Leaderboard.Tests;

public class SqliteStoreTests
{
    [Fact]
    public void OneProcessOwnsTheFileAndASecondOpenIsRefusedSayingWhy()
    {
        using var backend = new SqliteBackend();
        var settings = new LeaderboardSettings();
        using var first = backend.Create(settings);

        // The second open passes the same path, game id and statistics as the first, so a mismatch
        // in those cannot be what refuses it.
        var refusal = Assert.Throws<LeaderboardException>(() => SqliteLeaderboardStore.Open(backend.DbPath, settings.GameId, settings.Statistics));
        Assert.Equal(LeaderboardErrorCode.Unavailable, refusal.Code);
        Assert.Contains("another server", refusal.Message, StringComparison.Ordinal);
    }

    /// <summary>The reads of the file itself, which wait for the writer: not the boards or names, which are in memory.</summary>
    public static TheoryData<string> ReadsOfTheFile => ["sign-in of a known account", "first use of a ticket", "storage check", "ban check"];

    [Theory, MemberData(nameof(ReadsOfTheFile))]
    public async Task AReadWaitingBehindACommitStuckOnTheDiskIsAnsweredUnavailableAtTheStorageTimeOut(string read)
    {
        using var backend = new SqliteBackend();
        // Time stands still until Advance, so the 800 ms time-out can only expire where the test
        // says so, however slow the machine is.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var settings = new LeaderboardSettings { Clock = clock, StorageTimeout = TimeSpan.FromMilliseconds(800) };
        var store = (SqliteLeaderboardStore)backend.Create(settings);
        using var service = new LeaderboardServiceCore(store, settings, ownsStore: false);
        var known = await service.SignInWithCustomIdAsync("device-known", true);
        var fresh = await service.SignInWithCustomIdAsync("device-fresh", true);
        // Uses the known ticket once now, so the name change below does not have to look it up in
        // the file for the first time. The fresh ticket stays unused for the "first use of a
        // ticket" case.
        await service.GetProfileAsync(known.SessionTicket);

        // The next commit hangs, as on a disk that stopped answering, until the test lets it go.
        using var committing = new SemaphoreSlim(0);
        using var diskBack = new ManualResetEventSlim();
        store.BeforeCommit = () =>
        {
            committing.Release();
            diskBack.Wait(TimeSpan.FromSeconds(20));
        };
        var stuck = service.UpdateDisplayNameAsync(known.SessionTicket, "Lakan Dula");
        Assert.True(await committing.WaitAsync(TimeSpan.FromSeconds(20)), "the write did not reach its commit");
        try
        {
            Task call = read switch
            {
                "sign-in of a known account" => service.SignInWithCustomIdAsync("device-known", createAccount: false),
                "first use of a ticket" => service.GetProfileAsync(fresh.SessionTicket),
                "storage check" => service.CheckStorageAsync(),
                _ => service.IsBannedAsync(known.PlayerId),
            };
            Assert.False(call.IsCompleted);

            clock.Advance(settings.StorageTimeout);
            var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => call);
            Assert.Equal(LeaderboardErrorCode.Unavailable, refusal.Code);
            Assert.Contains("did not answer within 800 ms", refusal.Message, StringComparison.Ordinal);
            // The same Advance also runs out the write's own time-out. Its caller is told
            // Unavailable although the commit is still pending, and the last assertion shows that
            // the new name was saved after all.
            Assert.Equal(LeaderboardErrorCode.Unavailable, (await Assert.ThrowsAsync<LeaderboardException>(() => stuck)).Code);
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the hook would hold the commit for up
            // to 20 seconds.
            diskBack.Set();
        }

        // Once the disk answers, the write it held lands and the reads are answered again.
        store.BeforeCommit = null;
        await service.CheckStorageAsync();
        Assert.Equal(known.PlayerId, (await service.SignInWithCustomIdAsync("device-known", createAccount: false)).PlayerId);
        Assert.Equal(fresh.PlayerId, (await service.GetProfileAsync(fresh.SessionTicket)).PlayerId);
        Assert.Equal("Lakan Dula", (await service.GetProfileAsync(known.SessionTicket)).DisplayName);
    }
}
