/*
 * Runs the leaderboard sign-in and the naming of the player against a recording service with
 * canned answers. OnlineFixture starts a game without its scene, sets the answer, then starts the
 * scene, which sends the sign-in, and runs one frame to deliver the reply. Tests then type into
 * the name field, press buttons or call LeaderboardManager directly, and read the window, cover,
 * notice, label, log and recorded requests. A request's answer arrives with a later frame, so
 * calls to Advance separate what happens at once from what the reply causes.
 */
using BatoArena.Online;
using BatoArena.Platform;
using BatoArena.Scene;

namespace BatoArena.Tests;

/// <summary>A game on the recording service, started after the test chose the sign-in's answer.</summary>
internal sealed class OnlineFixture : IDisposable
{
    /// <summary>
    /// The order matters: starting the scene sends the sign-in, so the answer or failure must be in
    /// place before it. A null signIn leaves the service's own default reply.
    /// </summary>
    public OnlineFixture(LoginResult? signIn = null, bool online = true, ServiceError? signInFails = null, string device = "device-1")
    {
        // The scene is held back here, or the sign-in would go out before the test could choose
        // its answer.
        Game = HeadlessGame.Start(new GameOptions { Seed = 7, Online = online, Device = new FixedDeviceIdentity(device) }, startScene: false);
        if (signIn != null) Service.SignInReply = signIn;
        Service.FailWith = signInFails;
        Game.Host.StartScene();
        // Only the sign-in is meant to fail. The failure has been picked up by now, although its
        // answer is delivered in the next step, and later requests of the test go through.
        Service.FailWith = null;
        // Runs a frame without moving the clock, which is enough to deliver the waiting reply.
        Game.Advance(0);
    }

    public HeadlessGame Game { get; }
    public RecordingLeaderboardService Service => Game.Leaderboard!;
    public GameScene Scene => Game.Scene!;
    public LeaderboardManager Manager => Game.Component<LeaderboardManager>();
    public bool Online { set => Game.Network!.IsReachable = value; }
    public bool WindowOpen => Scene.displayNameNode.Active;
    public bool CoverShown => Scene.blackTapalNode.Active;
    public bool NoticeShown => Scene.checkNetLabel.Node.Active;
    public string Label => Scene.userNameLabel.text;
    /// <summary>
    /// The argument is a line count noted earlier, so the result holds just what was logged after
    /// that moment. It is copied to a list and does not grow with the log.
    /// </summary>
    public IReadOnlyList<string> LogSince(int line) => Game.Log.Lines.Skip(line).ToList();

    /// <summary>
    /// A null name still gives a profile, which is a different reply from having no profile.
    /// </summary>
    public static LoginResult Named(string? name, string id = "me") => new(id, new PlayerProfileInfo(name));

    public void Dispose() => Game.Dispose();
}

public class SignInTests
{
    /// <summary>
    /// Two ways to have no name: the profile itself is missing, or it is there with a null name.
    /// Both must lead to the name window.
    /// </summary>
    public static TheoryData<string, LoginResult> NoNameReplies => new()
    {
        { "no profile", new LoginResult("me", null, NewlyCreated: true) },
        { "a profile without a name", OnlineFixture.Named(null) },
    };

    [Theory]
    [MemberData(nameof(NoNameReplies))]
    public void A_first_start_signs_in_with_the_device_and_opens_the_name_window_with_an_empty_label(string reply, LoginResult signIn)
    {
        // The text only labels the case in the test's results.
        _ = reply;
        using var f = new OnlineFixture(signIn, device: "3f2c6d1e8a9b4c7d9e0f1a2b3c4d5e6f");
        // Assert.Single also fails if the start sends a second sign-in.
        Assert.Equal(new LoginWithCustomIdRequest("3f2c6d1e8a9b4c7d9e0f1a2b3c4d5e6f", CreateAccount: true, GetPlayerProfile: true),
            Assert.Single(f.Service.RequestsOf<LoginWithCustomIdRequest>()));
        Assert.True(f.WindowOpen);
        Assert.True(f.CoverShown);
        Assert.Equal("", f.Label);
        Assert.Equal("me", f.Manager.LoggedInPlayerId);
        Assert.Contains("Successful login/account create!", f.Game.Log.Lines);
    }

    [Fact]
    public void A_later_start_shows_the_stored_name_and_opens_no_window()
    {
        using var f = new OnlineFixture(OnlineFixture.Named("Mang Kanor"));
        Assert.Equal("Mang Kanor", f.Label);
        Assert.False(f.WindowOpen);
        Assert.False(f.CoverShown);
    }

    [Fact]
    public void A_failed_sign_in_is_logged_and_leaves_the_label_the_window_and_the_player_id_alone()
    {
        // The canned reply has no name and would open the window if it were used, so a closed
        // window shows that the failure took its place.
        using var f = new OnlineFixture(OnlineFixture.Named(null), signInFails: new ServiceError("Nothing answers.", Kind: ServiceErrorKind.Unreachable));
        Assert.Equal(new[] { "Error while logging in/creating account!", "Nothing answers." }, f.Game.Log.Lines.TakeLast(2));
        Assert.False(f.WindowOpen);
        Assert.Equal("", f.Label);
        Assert.Equal("", f.Manager.LoggedInPlayerId);
    }

    [Fact]
    public void The_name_plate_opens_the_window_online_and_shows_the_notice_offline()
    {
        using var f = new OnlineFixture();
        int mark = f.Game.Log.Lines.Count;
        f.Game.Press("username_holder");
        Assert.True(f.WindowOpen);
        Assert.True(f.CoverShown);
        Assert.Equal(new[] { "CONNECTED!" }, f.LogSince(mark));

        // Closed by hand, so that a window found open after the offline press could only come from
        // that press.
        f.Scene.displayNameNode.Active = f.Scene.blackTapalNode.Active = false;
        f.Online = false;
        mark = f.Game.Log.Lines.Count;
        f.Game.Press("username_holder");
        Assert.False(f.WindowOpen);
        Assert.True(f.NoticeShown);
        Assert.Equal(GameScene.CheckNetWording, f.Scene.checkNetLabel.text);
        Assert.Equal(new[] { "Error. Check internet connection!" }, f.LogSince(mark));
        // The notice stays for 3.7 s. The two steps add up to 3.69 and 3.71, one just before and
        // one just after the hide.
        f.Game.Advance(3.69);
        Assert.True(f.NoticeShown);
        f.Game.Advance(0.02);
        Assert.False(f.NoticeShown);
    }

    [Fact]
    public void Two_offline_presses_a_second_apart_each_schedule_their_own_hide()
    {
        // Times counted from the first call: the calls fall at 0 and 1 s, their hides at 3.7 and
        // 4.7 s. The checks stand at 3.69, 3.71 and 4.71 s, with two, one and no hides left.
        using var f = new OnlineFixture();
        f.Online = false;
        f.Manager.OpenEnterUserName();
        f.Game.Advance(1);
        f.Manager.OpenEnterUserName();
        Assert.Equal(2, CountPendingHides(f));
        // The first press's hide comes 3.7 s after it, although the second press came later.
        f.Game.Advance(2.69);
        Assert.True(f.NoticeShown);
        f.Game.Advance(0.02);
        Assert.False(f.NoticeShown);
        Assert.Equal(1, CountPendingHides(f));
        f.Game.Advance(1);
        Assert.Equal(0, CountPendingHides(f));
    }

    /// <summary>
    /// Counts scheduled calls by target object and method name, so other work waiting in the
    /// scheduler does not disturb the number.
    /// </summary>
    private static int CountPendingHides(OnlineFixture f) =>
        f.Game.Context.Scheduler.CountPending(f.Manager, nameof(LeaderboardManager.CloseCheckNet));

    /// <summary>
    /// Five characters are too few, and a space counts as one of them. "Enter Username" is long
    /// enough and gets as far as the success line, but is then refused by its wording, which adds
    /// the second line.
    /// </summary>
    public static TheoryData<string, string[]> Names => new()
    {
        // typed text, the log lines of a submit
        { "abcde", Array.Empty<string>() },
        { "ab de", Array.Empty<string>() },
        { "Enter Username", new[] { "SUCCESS!!!!!!!!FULL!!!", "BOYOYONG!" } },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_short_or_refused_name_sends_nothing_and_keeps_the_window_open(string typed, string[] lines)
    {
        using var f = new OnlineFixture(OnlineFixture.Named(null));
        f.Scene.nameInputField.Text = typed;
        int mark = f.Game.Log.Lines.Count;
        f.Game.Press("submitName");
        Assert.Equal(lines, f.LogSince(mark));
        Assert.True(f.WindowOpen);
        Assert.True(f.CoverShown);
        Assert.Equal("", f.Label);
        Assert.Empty(f.Service.RequestsOf<UpdateDisplayNameRequest>());
    }

    [Theory]
    [InlineData("Bato Fan")]
    [InlineData("Mang_Kanor_123")]
    public void An_accepted_name_is_sent_as_typed_and_shown_at_once(string typed)
    {
        using var f = new OnlineFixture(OnlineFixture.Named(null));
        f.Scene.nameInputField.Text = typed;
        // Typing an acceptable name has already taken the cover away. It is put back so that the
        // check after the submit can tell whether the submit touches it.
        f.Scene.blackTapalNode.Active = true;
        int mark = f.Game.Log.Lines.Count;
        // Called straight, not pressed: a press runs a whole frame, which would deliver the answer too.
        f.Manager.SubmitNameButton();
        Assert.Equal(new UpdateDisplayNameRequest(typed), Assert.Single(f.Service.RequestsOf<UpdateDisplayNameRequest>()));
        Assert.False(f.WindowOpen);
        Assert.Equal(typed, f.Label);
        // The cover is the field's business, not the submit's.
        Assert.True(f.CoverShown);
        Assert.Equal(new[] { "SUCCESS!!!!!!!!FULL!!!" }, f.LogSince(mark));
        // Delivers the service's answer; up to here the closed window and the new label came from
        // the submit alone.
        f.Game.Advance(0);
        Assert.Equal("Updated display name!", f.Game.Log.Lines[^1]);
        Assert.Equal(typed, f.Label);
        Assert.False(f.NoticeShown);
    }

    /// <summary>
    /// Setting the field's text is enough, with no submit. Six characters as in "Player" will do;
    /// the refused wording keeps the cover although it is longer.
    /// </summary>
    [Theory]
    [InlineData("abcde", true)]
    [InlineData("Enter Username", true)]
    [InlineData("Player", false)]
    public void The_cover_goes_as_soon_as_the_field_holds_an_acceptable_name(string typed, bool coverStays)
    {
        using var f = new OnlineFixture(OnlineFixture.Named(null));
        f.Scene.nameInputField.Text = typed;
        Assert.Equal(coverStays, f.CoverShown);
        Assert.True(f.WindowOpen);
    }

    /// <summary>
    /// Unreachable and timed-out services are both told to the player as a missing connection,
    /// while a refusal passes on the service's own message.
    /// </summary>
    public static TheoryData<ServiceError, string> NameFailures => new()
    {
        { new ServiceError("Could not reach the leaderboard.", Kind: ServiceErrorKind.Unreachable), "no connection" },
        { new ServiceError("The leaderboard did not answer in time.", Kind: ServiceErrorKind.Timeout), "no connection" },
        { new ServiceError("A display name has 3 to 25 characters.", "InvalidDisplayName", ServiceErrorKind.Refused), "A display name has 3 to 25 characters." },
    };

    [Theory]
    [MemberData(nameof(NameFailures))]
    public void A_name_the_service_does_not_take_gives_the_old_name_back_and_says_why(ServiceError error, string said)
    {
        using var f = new OnlineFixture(OnlineFixture.Named("OldName"));
        // A player with a stored name starts with the window closed, so it must be opened for the
        // later check to show that the submit closes it.
        f.Game.Press("username_holder");
        f.Service.FailNameWith = error;
        f.Scene.nameInputField.Text = "NewName";
        f.Manager.SubmitNameButton();
        // As before: the window closes and the label shows the new name before the answer.
        Assert.False(f.WindowOpen);
        Assert.Equal("NewName", f.Label);
        f.Game.Advance(0);
        Assert.Equal("OldName", f.Label);
        Assert.True(f.NoticeShown);
        Assert.Contains(said, f.Scene.checkNetLabel.text);
        Assert.StartsWith("Your name was not saved", f.Scene.checkNetLabel.text);
        // A failed naming logs the same first line as a failed sign-in, followed by the error's
        // full report.
        Assert.Equal(new[] { "Error while logging in/creating account!", error.GenerateErrorReport() }, f.Game.Log.Lines.TakeLast(2));
        f.Game.Advance(3.71);
        Assert.False(f.NoticeShown);

        // The next offline notice has the scene's own wording again.
        f.Online = false;
        f.Game.Press("username_holder");
        Assert.Equal(GameScene.CheckNetWording, f.Scene.checkNetLabel.text);
    }

    [Fact]
    public void A_refusal_of_an_earlier_name_leaves_a_later_one_on_the_label()
    {
        // Both answers are still waiting when SecondTry is on the label. The refusal of FirstTry
        // must not then put OldName back over it.
        using var f = new OnlineFixture(OnlineFixture.Named("OldName"));
        f.Service.FailNameWith = new ServiceError("No.");
        f.Scene.nameInputField.Text = "FirstTry";
        f.Manager.SubmitNameButton();
        // The refusal is set around the first submit alone, which leaves the second name to be
        // accepted.
        f.Service.FailNameWith = null;
        f.Scene.nameInputField.Text = "SecondTry";
        f.Manager.SubmitNameButton();
        f.Game.Advance(0);
        Assert.Equal("SecondTry", f.Label);
    }
}
