namespace BatoArena.Leaderboard.Tests;

public class SecretsTests
{
    // Accounts and sessions already on disk (and in every server's database) are found by these hashes: written
    // out here as they were stored, so that no change of how they are made can move them.
    [Theory]
    [InlineData("custom-id", "bato-game", "Ünïcödé-device", "f4668dc93d06f802f62d44ac419f5481c1107eff8e22b5f7d3b11e749f171fa5")]
    [InlineData("custom-id", "", "", "7b6eb43a01cb099fb8483dfb1ca99196fec0ce455aea56afc50058cc0171ec56")]
    [InlineData("ticket", "bato-game", "t0k3n", "23c13d9a2a6ca62f0b577283da8351b762cd228d0b7368696a040c04adfb0024")]
    [InlineData("ticket", "game:with:colon", "secret", "7caf39e60f3e4b98facef97c9d3a288bc218f06c7caff3a2668a6750a9aa7ef5")]
    public void Stored_hashes_keep_the_form_saved_accounts_were_made_under(string purpose, string gameId, string secret, string stored)
    {
        string hash = purpose == "ticket" ? Secrets.HashTicket(gameId, secret) : Secrets.HashCustomId(gameId, secret);
        Assert.Equal(stored, hash);
    }

    [Fact]
    public void Tickets_and_player_ids_are_new_each_time_and_travel_as_plain_text()
    {
        var tickets = Enumerable.Range(0, 50).Select(_ => Secrets.NewTicket()).ToList();
        var ids = Enumerable.Range(0, 50).Select(_ => Secrets.NewPlayerId()).ToList();
        Assert.Equal(50, tickets.Distinct().Count());
        Assert.Equal(50, ids.Distinct().Count());
        // 256 bits as URL-safe base64 without padding; 64 bits as upper-case hex.
        Assert.All(tickets, t => Assert.Matches("^[A-Za-z0-9_-]{43}$", t));
        Assert.All(ids, id => Assert.Matches("^[0-9A-F]{16}$", id));
    }
}
