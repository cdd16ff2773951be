/*
 * Checks what the leaderboard window shows, logs and requests for given answers of the service.
 * Each test sets the replies on the fixture's Service, asks for the board through the menu button
 * or the Manager, and calls Game.Advance before it reads the rows. The top list hangs under
 * rowsParentNode and the player's own place under rowsParent2Node, whose visibility is checked
 * apart from its contents. The signed-in player is normally "Ako" with the id Me, and that id
 * decides which row of the top list is red.
 */
using BatoArena.Online;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class LeaderboardViewTests
{
    private const string Me = "me";

    /// <summary>Twenty rows, best first, with the signed-in player at a 0-based position (or not among them).</summary>
    private static List<BoardEntry> TopTwenty(int? mine)
    {
        var rows = new List<BoardEntry>();
        // With null, the comparison i == mine is false for each i, so no row belongs to the
        // player. The values fall from 900 to 710 without a tie.
        for (int i = 0; i < 20; i++)
            rows.Add(i == mine ? new BoardEntry(i, "Ako", Me, 900 - i * 10) : new BoardEntry(i, "Player" + i, "p" + i, 900 - i * 10));
        return rows;
    }

    private static string[] Texts(SceneNode row) => row.Children.Select(c => c.Text!.text).ToArray();
    /// <summary>
    /// Each label of the row must be red; a row coloured in part counts as not red.
    /// </summary>
    private static bool IsRed(SceneNode row) => row.Children.All(c => c.Text!.color == Color4.Red);

    [Theory]
    // 0-based position of the player, whether the own-place container is shown
    [InlineData(6, false)]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void The_player_ranked_7th_20th_and_21st(int position, bool ownRowShown)
    {
        using var f = new OnlineFixture(OnlineFixture.Named("Ako", Me));
        // Position 20 is the first one outside the twenty rows, so the list then goes without the
        // player, who appears in the AroundPlayer reply alone.
        f.Service.Board = TopTwenty(position < 20 ? position : null);
        f.Service.AroundPlayer = new() { new BoardEntry(position, "Ako", Me, 700) };
        int mark = f.Game.Log.Lines.Count;
        f.Game.Press("button_leaderboard");
        f.Game.Advance(0);

        var rows = f.Scene.rowsParentNode.Children;
        Assert.Equal(20, rows.Count);
        // Compares the indexes of the red rows with the expected ones: [6] for position 6, and an
        // empty sequence for position 20, where no row may be red.
        Assert.Equal(Enumerable.Range(0, 20).Where(i => i == position), Enumerable.Range(0, 20).Where(i => IsRed(rows[i])));
        Assert.Equal(ownRowShown, f.Scene.rowsParent2Node.Active);
        Assert.Equal(!ownRowShown, f.LogSince(mark).Contains("top20 ka na"));
        // The own row is built even when its container is hidden, so it is checked in all three
        // cases. Its rank is the 0-based position plus one: 20 gives "21".
        var own = Assert.Single(f.Scene.rowsParent2Node.Children);
        Assert.Equal(new[] { (position + 1).ToString(), "Ako", "700" }, Texts(own));
        Assert.False(IsRed(own));
        Assert.True(f.Scene.leaderboardBox.Active);
    }

    [Fact]
    public void Rows_show_rank_name_and_value_stacked_in_order_and_log_the_place_as_received()
    {
        using var f = new OnlineFixture(OnlineFixture.Named("Ako", Me));
        f.Service.Board = new()
        {
            new BoardEntry(0, "Champion", "p-first", 1500),
            new BoardEntry(1, null, "p-nameless", 30),
            new BoardEntry(2, "Unlucky", "p-down", -12),
        };
        // Taken after the fixture has started, so that LogSince returns only the lines written
        // from here on.
        int mark = f.Game.Log.Lines.Count;
        f.Manager.GetLeaderboard();
        f.Game.Advance(0);

        var rows = f.Scene.rowsParentNode.Children;
        Assert.Equal(new[] { "1", "Champion", "1500" }, Texts(rows[0]));
        // A missing name gives an empty label, and the row keeps its three labels.
        Assert.Equal(new[] { "2", "", "30" }, Texts(rows[1]));
        Assert.Equal(new[] { "3", "Unlucky", "-12" }, Texts(rows[2]));
        Assert.All(rows, r => Assert.True(r.Active));
        // Y falls by one BoardRowStep per row, so the first row is at 0 and later ones lie below
        // it.
        Assert.Equal(new[] { 0f, -Scene.GameScene.BoardRowStep, -2 * Scene.GameScene.BoardRowStep }, rows.Select(r => r.LocalPosition.Y));
        Assert.False(IsRed(rows[0]));
        // The log keeps the place as the service counts it, from 0, while the labels above count
        // from 1.
        Assert.Equal(new[]
        {
            "CONNECTED!",
            "Place: 0 | ID: p-first | VALUE: 1500",
            "Place: 1 | ID: p-nameless | VALUE: 30",
            "Place: 2 | ID: p-down | VALUE: -12",
        }, f.LogSince(mark));
        Assert.Equal(new GetLeaderboardRequest("VORLAN_PLATFORM", 0, 20), Assert.Single(f.Service.RequestsOf<GetLeaderboardRequest>()));
    }

    [Fact]
    public void Each_reply_replaces_the_rows_of_the_one_before_and_an_empty_one_leaves_the_list_empty()
    {
        using var f = new OnlineFixture(OnlineFixture.Named("Ako", Me));
        f.Service.Board = TopTwenty(null);
        f.Manager.GetLeaderboard();
        // Two requests go out before the clock moves, so both replies are handled in turn; 20 rows
        // rather than 40 shows that the second replaced the first.
        f.Manager.GetLeaderboard();
        f.Game.Advance(0);
        Assert.Equal(20, f.Scene.rowsParentNode.Children.Count);
        f.Service.Board = new();
        f.Manager.GetLeaderboard();
        f.Game.Advance(0);
        Assert.Empty(f.Scene.rowsParentNode.Children);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_own_place_reply_clears_the_row_and_leaves_the_container_as_it_was(bool shown)
    {
        using var f = new OnlineFixture(OnlineFixture.Named("Ako", Me));
        // Position 40 lies outside the top twenty and shows the container, position 3 hides it.
        // The empty reply that follows must clear the row in both states without switching the
        // container.
        f.Service.AroundPlayer = new() { new BoardEntry(shown ? 40 : 3, "Ako", Me, 10) };
        f.Manager.GetLeaderboardAroundPlayer();
        f.Game.Advance(0);
        Assert.Equal(shown, f.Scene.rowsParent2Node.Active);
        f.Service.AroundPlayer = new();
        f.Manager.GetLeaderboardAroundPlayer();
        f.Game.Advance(0);
        Assert.Equal(shown, f.Scene.rowsParent2Node.Active);
        Assert.Empty(f.Scene.rowsParent2Node.Children);
        Assert.Equal(new GetLeaderboardAroundPlayerRequest("VORLAN_PLATFORM", 1), f.Service.RequestsOf<GetLeaderboardAroundPlayerRequest>().Last());
    }

    [Fact]
    public void Offline_the_window_stays_shut_the_notice_shows_and_the_failed_request_is_logged_with_old_rows_kept()
    {
        using var f = new OnlineFixture(OnlineFixture.Named("Ako", Me));
        f.Service.Board = TopTwenty(3);
        f.Manager.GetLeaderboard();
        f.Game.Advance(0);
        // Shut by hand, so that the check below proves the failed request did not open it.
        f.Scene.leaderboardBox.Active = false;

        f.Online = false;
        // Being offline and the failing service are set separately; the log expected below holds
        // lines for both.
        f.Service.FailWith = new ServiceError("Could not reach the leaderboard.", Kind: ServiceErrorKind.Unreachable);
        int mark = f.Game.Log.Lines.Count;
        f.Manager.GetLeaderboard();
        // The window and the notice are checked before the clock moves, because GetLeaderboard
        // itself must decide them and not the later reply.
        Assert.False(f.Scene.leaderboardBox.Active);
        Assert.True(f.NoticeShown);
        f.Game.Advance(0);
        Assert.Equal(new[] { "Error. Check internet connection!", "Error while logging in/creating account!", "Could not reach the leaderboard." }, f.LogSince(mark));
        Assert.Equal(20, f.Scene.rowsParentNode.Children.Count);
        f.Game.Advance(3.71);
        Assert.False(f.NoticeShown);
    }

    [Fact]
    public void Before_a_sign_in_no_row_is_red()
    {
        using var f = new OnlineFixture(signInFails: new ServiceError("down", Kind: ServiceErrorKind.Unreachable));
        // The second row carries Me, the id this player would have had; as the sign-in failed, it
        // must not be recognised.
        f.Service.Board = new() { new BoardEntry(0, "Someone", "", 5), new BoardEntry(1, "Other", Me, 4) };
        f.Manager.GetLeaderboard();
        f.Game.Advance(0);
        Assert.Equal("", f.Manager.LoggedInPlayerId);
        Assert.All(f.Scene.rowsParentNode.Children, r => Assert.False(IsRed(r)));
    }

    /// <summary>The sign-in's answer, and the line at the foot of the leaderboard window (the id as the public page takes it).</summary>
    public static TheoryData<string, string> PlayerIdLines => new()
    {
        { "9F3C2A1B7E6D5C4B", "PLAYER ID: 9F3C2A1B7E6D5C4B" },
        { "failed", "" },
    };

    [Theory]
    [MemberData(nameof(PlayerIdLines))]
    public void The_window_shows_the_signed_in_players_own_id_typed_out_and_nothing_before_a_sign_in(string signIn, string line)
    {
        // "failed" is a marker in the data, not an id: it makes the fixture's sign-in end in an
        // error.
        bool fails = signIn == "failed";
        using var f = new OnlineFixture(OnlineFixture.Named("Ako", fails ? Me : signIn),
            signInFails: fails ? new ServiceError("Nothing answers.", Kind: ServiceErrorKind.Unreachable) : null);
        f.Game.Press("button_leaderboard");
        f.Game.Advance(0);

        Assert.Equal(line, f.Scene.playerIdLabel.text);
        // As a child of the box, the label opens and closes with the window.
        Assert.Same(f.Scene.leaderboardBox, f.Scene.playerIdLabel.Node.Parent);
        Assert.True(f.Scene.leaderboardBox.Active);
        // A later successful sign-in brings the line.
        f.Service.SignInReply = OnlineFixture.Named("Ako", "0123456789ABCDEF");
        // The new id differs from the one in the data, so the signed-in case must rewrite its line
        // and the failed case must write one for the first time.
        f.Manager.Login();
        f.Game.Advance(0);
        Assert.Equal("PLAYER ID: 0123456789ABCDEF", f.Scene.playerIdLabel.text);
    }
}
