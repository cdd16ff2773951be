/*
 * Drives TextEntry.Apply, which carries typed characters, a paste, backspace and Enter to the name
 * field of a headless game. NameWindow first brings the game to the point where it asks a
 * signed-in player for a name. The tests then check the field, its labels, the dark cover and the
 * request sent to the leaderboard.
 */
using BatoArena.Platform;
using BatoArena.Scene;

namespace BatoArena.Desktop.Tests;

[Collection("online-game")]
public class TextEntryTests
{
    private static (HeadlessGame Game, TextInputField Field) NameWindow()
    {
        var game = HeadlessGame.Start(new GameOptions { Seed = 1 }, startScene: false);
        // The reply must be in place before StartScene, and its profile carries no name, which is
        // what brings up the name window. The caller disposes the returned game.
        game.Leaderboard!.SignInReply = new LoginResult("me", new PlayerProfileInfo(null));
        game.Host.StartScene();
        game.Advance(0);
        Assert.True(game.Scene!.displayNameNode.Active);
        return (game, game.Scene.nameInputField);
    }

    /// <summary>
    /// Backspace acts after the typed text, so Bato Fanx loses its x. A paste stops at the line
    /// break, control characters are dropped, and 25 characters is the limit. The emoji is two
    /// UTF-16 units, yet one backspace removes both.
    /// </summary>
    public static TheoryData<string, string?, bool, string, bool> Inputs => new()
    {
        // typed, pasted, backspace, what the field holds, whether the dark cover is still up
        { "Bato Fan", null, false, "Bato Fan", false },
        { "Bato Fanx", null, true, "Bato Fan", false },
        { "", "Mang Kanor\nsecond line", false, "Mang Kanor", false },
        { "ab\tc\u0007d", null, false, "abcd", true },
        { "", new string('x', 40), false, new string('x', 25), false },
        // Seven characters for a moment took the cover away; taking one back does not bring it again.
        { "Juan 🎉", null, true, "Juan ", false },
        { "Juan", null, true, "Jua", true },
        { "", "", true, "", true },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Typing_pasting_and_backspace_reach_the_field_and_its_labels(string typed, string? pasted, bool backspace, string holds, bool coverUp)
    {
        var (game, field) = NameWindow();
        using (game)
        {
            TextEntry.Apply(game.Host, field, typed, backspace, pasted, enter: false);
            Assert.Equal(holds, field.Text);
            Assert.Equal(holds, field.TextComponent!.text);
            Assert.Equal(holds.Length == 0, field.PlaceholderLabel!.Node.Active);
            Assert.Equal(GameScene.NameHint, field.PlaceholderLabel.text);
            // The field told the window of each change: an acceptable name takes the dark cover away.
            Assert.Equal(coverUp, game.Scene!.blackTapalNode.Active);
        }
    }

    [Fact]
    public void Enter_presses_the_submit_control_which_sends_the_name_and_closes_the_window()
    {
        var (game, field) = NameWindow();
        using (game)
        {
            // The field is empty before this call, so Enter must act on the text that arrives in
            // the same call, not on what was held before it.
            TextEntry.Apply(game.Host, field, "Mang Kanor", backspace: false, pasted: null, enter: true);
            game.Advance(0);
            Assert.False(game.Scene!.displayNameNode.Active);
            Assert.Equal("Mang Kanor", game.Scene.userNameLabel.text);
            Assert.Equal(new UpdateDisplayNameRequest("Mang Kanor"), Assert.Single(game.Leaderboard!.RequestsOf<UpdateDisplayNameRequest>()));
        }
    }

    [Fact]
    public void Enter_on_a_short_name_changes_nothing()
    {
        var (game, field) = NameWindow();
        using (game)
        {
            TextEntry.Apply(game.Host, field, "Bato", backspace: false, pasted: null, enter: true);
            game.Advance(0);
            Assert.True(game.Scene!.displayNameNode.Active);
            Assert.Empty(game.Leaderboard!.RequestsOf<UpdateDisplayNameRequest>());
        }
    }
}
