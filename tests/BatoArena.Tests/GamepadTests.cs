/*
 * Sends pad buttons to a running game and reads back picks, focus, hint texts and saves. Pad is
 * the way in for each press, while DuelDriver and ClimbDriver bring up the screen a test needs and
 * let game time pass. Presses and waiting alternate, because deals, page turns and panels need
 * time before their result is read. The last test records a session to a file and replays it in a
 * second game to compare the outcome.
 */
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;
using BatoArena.Testing;

namespace BatoArena.Tests;

/// <summary>
/// Play with a pad, through the same path the window takes for a pad's buttons: every screen can be played, the
/// focus stays on controls a player can press, and the hints name the pad's buttons while it is in use.
/// </summary>
public sealed class GamepadTests
{
    /// <summary>
    /// Returns whether the button did something, as reported before the update. The update of 0
    /// seconds lets the host take in the press without game time passing, so a test can read focus
    /// and hints straight away.
    /// </summary>
    private static bool Pad(HeadlessGame game, PadButton button)
    {
        bool did = PadInput.Press(game.Host, button);
        game.Host.Update(0);
        return did;
    }

    [Theory]
    [InlineData(PadButton.X, true, false, false)]
    [InlineData(PadButton.Y, false, true, false)]
    [InlineData(PadButton.B, false, false, true)]
    public void The_face_buttons_pick_rock_paper_and_scissors_select_takes_it_back_and_a_ends_the_turn(PadButton face, bool rock, bool paper, bool scissor)
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        // The deal is over when rock can be pressed and the scissors card has almost grown to full
        // size. The limit is 0.99 because an animated scale need not land on exactly 1.
        d.AdvanceUntil(() => d.Game.CanPress("card_rock") && d.Scene.cardScissor.LocalScale.X > 0.99f, 10, "the deal");

        Assert.True(Pad(d.Game, face));
        Assert.Equal((rock, paper, scissor), d.Start.PlayerPick);
        Assert.True(Pad(d.Game, PadButton.Select));
        Assert.Equal((false, false, false), d.Start.PlayerPick);
        // Select has just cleared the pick, so the card is chosen again before A ends the turn.
        Assert.True(Pad(d.Game, face));
        Assert.True(Pad(d.Game, PadButton.A));
        Assert.True(d.Start.IsEndTurn);
    }

    [Fact]
    public void Left_and_right_page_through_the_fighters_and_the_shoulders_do_too()
    {
        using var d = new DuelDriver();
        var browser = d.Scene.changePlayer;
        Assert.True(Pad(d.Game, PadButton.Right));
        d.Advance(0.5);
        Assert.Equal(1, browser.ShownIndex);
        Assert.True(Pad(d.Game, PadButton.RightShoulder));
        d.Advance(0.5);
        Assert.Equal(2, browser.ShownIndex);
        Assert.True(Pad(d.Game, PadButton.Left));
        d.Advance(0.5);
        Assert.Equal(1, browser.ShownIndex);
    }

    [Fact]
    public void In_a_panel_the_focus_moves_among_its_own_controls_a_presses_the_focused_one_and_b_backs_out()
    {
        using var d = new DuelDriver();
        var game = d.Game;
        game.Press("settingButton");
        d.Advance(0.6);
        var panel = d.Scene.settingsPanel;
        var seen = new List<string>();
        // Walk the focus down the board and back up: every stop is a control of the panel that can be pressed.
        foreach (var move in new[] { PadButton.Up, PadButton.Up, PadButton.Up, PadButton.Down, PadButton.Down, PadButton.Down, PadButton.Down, PadButton.Down, PadButton.Right, PadButton.Left })
        {
            Pad(game, move);
            var f = game.Host.Focus.Focused;
            Assert.NotNull(f);
            Assert.True(game.Host.IsPressable(f!), $"{f!.Name} is focused but cannot be pressed");
            Assert.True(IsUnder(f, panel.Node), $"{f.Name} is not in the settings panel");
            seen.Add(f.Name);
        }
        // The checks in the loop would also pass for a focus that never moves. Asking for four
        // different names among the ten stops rules that out.
        Assert.True(seen.Distinct().Count() >= 4, "the focus should have visited several controls: " + string.Join(", ", seen));

        // From the top (the close control) down to the mute toggle, and A switches it.
        for (int i = 0; i < 8; i++) Pad(game, PadButton.Up);
        // Ten presses are the limit. If the toggle is not reached by then, the loop still ends and
        // the next assertion reports where the focus is.
        for (int i = 0; i < 10 && game.Host.Focus.Focused!.Name != "settingMute"; i++) Pad(game, PadButton.Down);
        Assert.Equal("settingMute", game.Host.Focus.Focused!.Name);
        // Only the change is compared, so the test holds whether the sound starts muted or not.
        bool muted = game.Context.Settings.Muted;
        Assert.True(Pad(game, PadButton.A));
        Assert.NotEqual(muted, game.Context.Settings.Muted);

        Assert.True(Pad(game, PadButton.B));
        d.Advance(0.6);
        // The panel counts as closed if its node is hidden or its mute toggle can no longer be
        // pressed.
        Assert.False(panel.Node.ActiveInHierarchy && game.CanPress("settingMute"));
        Assert.True(game.CanPress("battleButton"));
    }

    /// <summary>
    /// Climbs the parents from the node itself, so a node counts as under itself. Running out of
    /// parents gives false.
    /// </summary>
    private static bool IsUnder(SceneNode node, SceneNode root)
    {
        for (var n = node; n != null; n = n.Parent) if (ReferenceEquals(n, root)) return true;
        return false;
    }

    [Fact]
    public void A_whole_duel_is_played_with_the_pad_alone_from_the_menu_to_the_menu()
    {
        using var d = DuelDriver.Veteran();
        var game = d.Game;
        // The save may already count earlier duels, so the end of this one shows as a rise above
        // this number, not as a fixed value.
        int finished = game.Prefs[PrefKeys.FirstBattle];
        // On the menu the focus starts on the battle control.
        Assert.True(Pad(game, PadButton.A));
        var faces = new[] { PadButton.X, PadButton.Y, PadButton.B };
        // At 0.25 seconds a step, the limit of 4000 steps is 1000 seconds of game time, so a stuck
        // duel fails instead of looping forever.
        for (int step = 0; step < 4000 && game.Prefs[PrefKeys.FirstBattle] == finished; step++)
        {
            d.Advance(0.25);
            if (d.Start.IsOnGame && !d.Start.IsEndTurn && game.CanPress("card_rock"))
            {
                // The step number rotates the choice through rock, paper and scissors, so the duel
                // does not hang on one card.
                Pad(game, faces[step % 3]);
                Pad(game, PadButton.A);
            }
            else if (!d.Start.IsOnGame || d.Start.isGameOver) Pad(game, PadButton.A);
        }
        Assert.True(game.Prefs[PrefKeys.FirstBattle] > finished, $"the duel should have been played to the return home (focus on {game.Host.Focus.Focused?.Name}, {string.Join(" | ", game.Log.Lines.TakeLast(8))})");
        Assert.True(game.CanPress("battleButton"));
    }

    [Fact]
    public void The_shoulders_and_the_cross_tap_left_and_right_in_the_climb()
    {
        using var d = new ClimbDriver();
        d.StartClimb();
        var bird = d.Bird;
        Assert.True(Pad(d.Game, PadButton.RightShoulder));
        d.Frames(6);
        Assert.True(bird.rb.velocity.X > 0, "a right tap jumps to the right");
        // The bird is still moving right from the tap before, so the left tap has to reverse its
        // velocity, not just start it.
        Assert.True(Pad(d.Game, PadButton.Left));
        d.Frames(6);
        Assert.True(bird.rb.velocity.X < 0, "a left tap jumps to the left");
    }

    [Fact]
    public void The_hints_beside_the_cards_name_the_pads_buttons_while_the_pad_was_used_last()
    {
        using var d = DuelDriver.Veteran();
        var caps = new[] { "keyRock", "keyPaper", "keyScissor", "keyEndTurn", "keyUndo" };
        // Reads the nodes afresh on each call, so the same helper shows the texts before and after
        // the device changes.
        string[] Caps() => caps.Select(c => d.Game.Node(c).Text!.text).ToArray();
        Assert.Equal(new[] { "1", "2", "3", "SPACE", "BACKSPACE" }, Caps());
        // The result is not checked, as the press only has to mark the pad as the device used
        // last.
        Pad(d.Game, PadButton.Down);
        Assert.Equal(new[] { "X", "Y", "B", "A", "SELECT" }, Caps());
        // A key or the pointer (the window tells) brings the keys back.
        d.Game.Context.Hints.PadLast = false;
        Assert.Equal(new[] { "1", "2", "3", "SPACE", "BACKSPACE" }, Caps());
    }

    [Fact]
    public void The_climbs_hint_names_the_shoulders_while_the_pad_was_used_last()
    {
        using var d = new ClimbDriver();
        string[] Hint() => new[] { d.Game.Node("tapLeftText").Text!.text, d.Game.Node("tapRightText").Text!.text };
        Assert.Equal(new[] { "TAP LEFT", "TAP RIGHT" }, Hint());
        Pad(d.Game, PadButton.Down);
        Assert.Equal(new[] { "LB LEFT", "RB RIGHT" }, Hint());
        d.Game.Context.Hints.PadLast = false;
        Assert.Equal(new[] { "TAP LEFT", "TAP RIGHT" }, Hint());
    }

    [Fact]
    public void A_session_played_with_the_pad_replays_to_the_same_saves_and_focus()
    {
        // Declared first and so disposed last, after the replayed game.
        using var folder = new TempFolder("bato-pad-replay-");
        string file = Path.Combine(folder.Path, "pad.replay");
        IReadOnlyList<KeyValuePair<string, int>> saves;
        string? focused;
        // The block disposes the recording game before the file is read, so saves and focus have
        // to be taken out inside it.
        using (var game = HeadlessGame.Start(new GameOptions { Seed = 4, Recorder = SessionRecorder.ToFile(file) }))
        {
            foreach (var b in new[] { PadButton.Right, PadButton.Down, PadButton.Up, PadButton.Up, PadButton.A })
            {
                Pad(game, b);
                game.Advance(0.5);
            }
            saves = game.Prefs.All();
            focused = game.Host.Focus.Focused?.Name;
        }
        // These options name no seed, yet the saves must match those of the game started with seed
        // 4.
        using var again = SessionReplayer.Play(SessionRecording.Read(file), new GameOptions());
        Assert.Equal(saves, again.Prefs.All());
        // Without this check, two games with no focus at all would compare as equal.
        Assert.NotNull(focused);
        Assert.Equal(focused, again.Host.Focus.Focused?.Name);
        Assert.True(again.Context.Hints.PadLast);
    }
}
