using System.Text;

namespace BatoArena.Leaderboard.Tests;

public class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void The_standards_examples_give_their_digests(string text, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text))));

    [Fact]
    public void Every_length_across_the_block_edges_matches_the_systems_sha256()
    {
        var random = new Random(7);
        for (int length = 0; length <= 300; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
        }
        var large = new byte[1 << 20];
        random.NextBytes(large);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(large), Sha256.HashData(large));
    }

    [Fact]
    public void Stored_hashes_keep_the_form_saved_accounts_were_made_under()
    {
        // Accounts and sessions already on disk are found by these hashes: they must not change.
        static string Reference(string text) =>
            Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(Reference("custom-id:9:bato-game:Ünïcödé-device"), Secrets.HashCustomId("bato-game", "Ünïcödé-device"));
        Assert.Equal(Reference("ticket:9:bato-game:t0k3n"), Secrets.HashTicket("bato-game", "t0k3n"));
    }
}
