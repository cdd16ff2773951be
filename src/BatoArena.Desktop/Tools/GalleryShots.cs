/*
 * Brings a headless game to chosen moments and lists those moments as named shots. Play starts a
 * game, writes the shot's saves, starts the scene and then hands a GalleryStage to the shot's
 * setup. The stage's presses and waits all pass through Frames, which updates the game and lets
 * the renderer observe after each update. Outcomes are steered by queueing values on the game's
 * random source just before the press that uses them. A control that cannot be pressed or a state
 * not reached in time throws, and Play turns that into a reason.
 */
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tools;

/// <summary>One picture of the gallery: how the game is brought to the moment it shows.</summary>
public sealed record GalleryShot(string Name, string Group, string Caption, Action<GalleryStage> Setup, Action<PreferenceStore>? Saves = null)
{
    /// <summary>A screen that stands (a board, a panel, a badge): its frame should cost little more than a bare one.</summary>
    public bool Still => Group is "Panels" or "Result" && !Name.StartsWith("bonus", StringComparison.Ordinal) || Name.StartsWith("online-board", StringComparison.Ordinal);
}

/// <summary>
/// A game driven to a moment, as a player would get there: presses of shown controls and game time passing
/// frame by frame, with the picture's own motions (bars, numbers) following along.
/// </summary>
public sealed class GalleryStage
{
    private readonly Action observe;

    public GalleryStage(HeadlessGame game, Action observe)
    {
        Game = game;
        this.observe = observe;
    }

    /// <summary>A fresh game in memory played to the shot's moment; <paramref name="why"/> says what stopped it short.</summary>
    public static HeadlessGame Play(GalleryShot shot, DesktopOptions o, Render.Renderer renderer, out string? why)
    {
        // The scene is held back so the shot's saves are in the preferences before it starts. The
        // seed falls back to 1, so a shot is played with the same seed each time unless another is
        // asked for.
        var game = HeadlessGame.Start(new GameOptions { Seed = o.Seed ?? 1, Online = !o.Offline }, startScene: false);
        shot.Saves?.Invoke(game.Prefs);
        game.Host.StartScene();
        // A zero-length update lets the scene take its first step without game time passing, so a
        // setup's waits count from the start.
        game.Host.Update(0);
        renderer.Forget();
        why = null;
        try
        {
            // The setup sees the renderer only through this callback, called after each frame it
            // plays.
            shot.Setup(new GalleryStage(game, () => renderer.Observe(game.Host)));
        }
        catch (InvalidOperationException e)
        {
            // The message becomes the reason and the game is still returned, standing where the
            // setup stopped. Other exception types pass through to the caller, which also has to
            // dispose of the returned game.
            why = e.Message;
        }
        return game;
    }

    public HeadlessGame Game { get; }
    public DuelView Duel => Game.Duel;
    public ClimbView Climb => Game.Climb;

    public void Press(string control)
    {
        var node = Game.Node(control);
        // A covered or disabled control stops the shot here, as it would stop a player; the
        // message names whatever node lies at the control's position.
        if (!Game.Host.IsPressable(node))
            throw new InvalidOperationException($"{control} cannot be pressed at {Game.Time:0.00} s (under {Game.Host.HitTest(new System.Numerics.Vector2(node.Position.X, node.Position.Y))?.Name ?? "nothing"}).");
        // The press is only queued, so one frame is run for the game to take it. Anything that
        // animates afterwards needs a Wait from the caller.
        Game.Host.QueuePress(node);
        Frames(1);
    }

    /// <summary>A button of the pad, as the window hands it to the game.</summary>
    public void Pad(PadButton button)
    {
        // Unlike Press, nothing here checks that the button has an effect in the present state.
        PadInput.Press(Game.Host, button);
        Frames(1);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Game.Host.Update(1.0 / 60);
            observe();
        }
    }

    /// <summary>
    /// Rounded up to whole frames: 0.12 s is 7.2 frames, so 8 are played.
    /// </summary>
    public void Wait(double seconds) => Frames((int)Math.Ceiling(seconds * 60));

    public void WaitUntil(Func<bool> done, double limit, string what)
    {
        // The limit is game time, not clock time: 20 s is at most 1200 frames. The condition is
        // tested before each frame, so one that already holds costs none.
        for (int i = 0; i < limit * 60; i++)
        {
            if (done()) return;
            Frames(1);
        }
        // Tested once more because the last frame played may be the one that met the condition.
        if (!done()) throw new InvalidOperationException($"the game did not reach {what} within {limit} s");
    }

    /// <summary>From the menu to the duel screen, the versus screen taking <paramref name="versus"/> seconds.</summary>
    public void OpenDuel(int versus = 1)
    {
        // Queued before the press so that the versus screen draws it. The wait below grows with
        // it: 1 allows 5 s, 3 allows 7 s.
        Game.Random.ForceNext(versus);
        Press("battleButton");
        WaitUntil(() => Duel.OnScreen, versus + 4, "the duel screen");
    }

    /// <summary>
    /// Pressable controls alone are not enough: the card at index 2 must also have grown to nearly
    /// full size and the previous turn must be over.
    /// </summary>
    public void WaitForPick() => WaitUntil(() => Game.CanPress("endTurn") && Game.CanPress("card_rock") && Duel.CardScale(2) > 0.99f && !Duel.TurnEnding, 20, "an open pick");

    /// <summary>Picks a card (0 rock, 1 paper, 2 scissors) and ends the turn; the opponent shows <paramref name="face"/> and rolls <paramref name="critical"/> after.</summary>
    public void PlayTurn(int card, int face, params int[] then)
    {
        WaitForPick();
        Press(card switch { 0 => "card_rock", 1 => "card_paper", _ => "card_scissor" });
        // The values are drawn in this order, so PlayTurn(0, 2, 100) queues 1, 2, 100. They are
        // queued after the pick is open and right before endTurn, so that draws made while waiting
        // do not use them up.
        var forced = new List<int> { 1, face };
        forced.AddRange(then);
        Game.Random.ForceNext(forced.ToArray());
        Press("endTurn");
    }

    /// <summary>The face the given card beats.</summary>
    public static int Beaten(int card) => (card + 2) % 3;
    /// <summary>
    /// The face that beats the given card: rock (0) gives paper (1), paper gives scissors (2),
    /// scissors wrap round to rock.
    /// </summary>
    public static int Beating(int card) => (card + 1) % 3;

    public void WaitForHit() => WaitUntil(() => Duel.StrikeShown, 15, "a hit");

    /// <summary>Turns won (or lost) with rock until the knockout.</summary>
    public void PlayToKnockout(bool win)
    {
        // The cap of 60 turns keeps a duel that never ends from looping forever. Reaching it does
        // not throw; a ToBadge that follows would then run into its own limit.
        for (int turn = 0; turn < 60 && !Duel.Over; turn++)
        {
            // Rock is played each turn against scissors (2) to win or paper (1) to lose. The
            // trailing 100 is the value of the plain strike shots, where 0 gives the critical one.
            PlayTurn(0, win ? Beaten(0) : Beating(0), 100);
            // Over is tested as well, so that the knockout releases the wait even if the turn is
            // still marked as ending.
            WaitUntil(() => !Duel.TurnEnding || Duel.Over, 20, "the end of a turn");
        }
    }

    public void ToBadge() => WaitUntil(() => Game.Screens.ResultBadge != null, 20, "the result badge");

    public void ToBoard()
    {
        ToBadge();
        Wait(1.2);
        // ResultBadge holds the name of the badge on screen, so the same steps serve victory and
        // defeat. It is read again here because it may have become null during the wait.
        Press(Game.Screens.ResultBadge ?? throw new InvalidOperationException("the result badge went away before it was pressed"));
        Wait(1.2);
    }
}

/// <summary>Every screen and state a player can reach, in the order of a session.</summary>
public static partial class GalleryShots
{
    /// <summary>
    /// Each shot below that calls OpenDuel has these values saved before the scene starts; the two
    /// versus shots go without them.
    /// </summary>
    private static void Veteran(PreferenceStore p) { p[PrefKeys.Trial] = 10; p[PrefKeys.FirstBattle] = 10; }

    /// <summary>
    /// Builds a new list on each call and plays nothing: the setups run later, each in its own
    /// game, so no shot depends on the one before it.
    /// </summary>
    public static IReadOnlyList<GalleryShot> All()
    {
        var shots = new List<GalleryShot>();
        // The menu: every fighter, owned (levels spread over 1 to 10) and, for all but the first, locked.
        foreach (var f in Roster.All)
        {
            // The menu is paged one fighter a press, so the roster index is the number of presses
            // from the first fighter.
            int steps = f.Index;
            // Levels wrap to stay within 1 to 10: index 0 gives 1, index 9 gives 10, index 10
            // gives 1 again.
            int level = 1 + f.Index % 10;
            shots.Add(new($"menu-{f.Index:00}-{f.Key}-owned", "Menu", $"{f.DisplayName}, owned, level {level}",
                s => { for (int i = 0; i < steps; i++) s.Press("rightArrow"); s.Wait(0.6); },
                p => { p[f.OwnedKey] = 1; p[f.LevelKey] = level; p[PrefKeys.CurrentMoney] = 250; }));
            if (f.Index > 0)
                shots.Add(new($"menu-{f.Index:00}-{f.Key}-locked", "Menu", $"{f.DisplayName}, not owned, too dear",
                    s => { for (int i = 0; i < steps; i++) s.Press("rightArrow"); s.Wait(0.6); },
                    p => p[PrefKeys.CurrentMoney] = 40));
        }
        shots.Add(new("menu-affordable", "Menu", "A fighter the wallet can pay", s => { s.Press("rightArrow"); s.Wait(0.6); }, p => p[PrefKeys.CurrentMoney] = 1200));
        // The last wait is only 8 frames, to catch the price while it still shakes.
        shots.Add(new("menu-refused-buy", "Menu", "A refused purchase: red coin, shaking price, not enough coins",
            s => { s.Press("rightArrow"); s.Wait(0.3); s.Press("buy_button"); s.Wait(0.12); }, p => p[PrefKeys.CurrentMoney] = 40));
        shots.Add(new("upgrade-box", "Menu", "The upgrade box", s => { s.Press("upgradeButton"); s.Wait(0.3); }, p => p[PrefKeys.CurrentMoney] = 500));
        shots.Add(new("upgrade-refused", "Menu", "A refused upgrade",
            s => { s.Press("upgradeButton"); s.Wait(0.3); s.Press("upgradeConfirm"); s.Wait(0.12); }, p => p[PrefKeys.CurrentMoney] = 20));
        shots.Add(new("upgrade-done", "Menu", "Just upgraded: the level-up arrow",
            s => { s.Press("upgradeButton"); s.Wait(0.3); s.Press("upgradeConfirm"); s.Wait(0.3); }, p => p[PrefKeys.CurrentMoney] = 500));
        // Nothing is paged here, so the key has to belong to the fighter the menu opens on.
        shots.Add(new("menu-max-level", "Menu", "A fighter at level 10", s => s.Wait(0.6), p => p["nyog_stats"] = 10));

        // Panels of the menu, where the scene has them.
        shots.Add(new("panel-leaderboard", "Panels", "The leaderboard", s => { s.Press("button_leaderboard"); s.Wait(1.0); }));
        shots.Add(new("panel-settings", "Panels", "Settings", s => { s.Press("settingButton"); s.Wait(0.6); }));
        shots.Add(new("panel-credits", "Panels", "The credits, opened from the settings", s => { s.Press("settingButton"); s.Wait(0.3); s.Press("creditsButton"); s.Wait(0.4); }));
        shots.Add(new("panel-notes", "Panels", "The notes, opened from the settings", s => { s.Press("settingButton"); s.Wait(0.3); s.Press("notesButton"); s.Wait(0.4); }));
        for (int a = 0; a < 8; a++)
        {
            // A copy for the lambda: it runs after the loop has ended, and a captured loop
            // variable would by then be 8 for all the arenas.
            int steps = a;
            shots.Add(new($"arena-{a}", "Arenas", "Arena chooser: " + BatoArena.Menus.ArenaChooser.Names[a],
                s => { s.Press("bgIcon"); s.Wait(0.4); for (int i = 0; i < steps; i++) { s.Press("rightArrow_forBG"); s.Wait(0.1); } s.Wait(0.4); }));
        }

        // The road of a duel.
        shots.Add(new("versus-searching", "Duel", "Versus: finding the opponent", s => { s.Game.Random.ForceNext(3); s.Press("battleButton"); s.Wait(1.2); }));
        // With 1 forced, the search is over by 2.0 s. The shot above forces 3 and stops at 1.2 s,
        // still searching.
        shots.Add(new("versus", "Duel", "Versus: both fighters, names, classes and stats", s => { s.Game.Random.ForceNext(1); s.Press("battleButton"); s.Wait(2.0); }));
        shots.Add(new("duel-deal", "Duel", "The deal", s => { s.OpenDuel(); s.Wait(0.3); }, Veteran));
        shots.Add(new("duel-pick", "Duel", "Pick a card: prompt and keys", s => { s.OpenDuel(); s.WaitForPick(); s.Wait(0.3); }, Veteran));
        shots.Add(new("duel-picked", "Duel", "A card picked", s => { s.OpenDuel(); s.WaitForPick(); s.Press("card_paper"); s.Wait(0.4); }, Veteran));
        shots.Add(new("duel-countdown", "Duel", "The countdown", s => { s.OpenDuel(); s.WaitUntil(() => s.Duel.CountdownShown && s.Duel.Countdown == "3", 12, "the countdown at 3"); }, Veteran));
        // No card is picked and the turn is not ended, so the countdown runs out by itself.
        shots.Add(new("duel-times-up", "Duel", "Time is up", s => { s.OpenDuel(); s.WaitUntil(() => s.Duel.Countdown == DuelView.TimesUp, 14, "the time-out"); s.Wait(0.2); }, Veteran));
        shots.Add(new("duel-opponent-card", "Duel", "The opponent lays its card", s => { s.OpenDuel(); s.PlayTurn(0, 2); s.Wait(1.4); }, Veteran));
        shots.Add(new("duel-reveal", "Duel", "Both cards face up", s => { s.OpenDuel(); s.PlayTurn(0, 2); s.Wait(2.1); }, Veteran));
        // Waits for the played rock to grow past 1.2 times its size, which marks it as the winner,
        // instead of counting seconds.
        shots.Add(new("duel-winning-card", "Duel", "The winning card", s => { s.OpenDuel(); s.PlayTurn(0, 2); s.WaitUntil(() => s.Duel.CardScale(0) > 1.2f, 10, "the winning card"); s.Wait(0.2); }, Veteran));
        shots.Add(new("duel-strike", "Duel", "The strike and its number", s => { s.OpenDuel(); s.PlayTurn(0, 2, 100); s.WaitForHit(); s.Wait(0.25); }, Veteran));
        shots.Add(new("duel-strike-critical", "Duel", "A critical strike", s => { s.OpenDuel(); s.PlayTurn(0, 2, 0); s.WaitForHit(); s.Wait(0.25); }, Veteran));
        // Paper (1) against the player's rock, so the strike lands on the player.
        shots.Add(new("duel-struck", "Duel", "The player struck, the bar sliding", s => { s.OpenDuel(); s.PlayTurn(0, 1, 100); s.WaitForHit(); s.Wait(0.3); }, Veteran));
        shots.Add(new("duel-draw", "Duel", "A draw", s => { s.OpenDuel(); s.PlayTurn(0, 0); s.Wait(2.4); }, Veteran));
        shots.Add(new("duel-knockout", "Duel", "The knockout", s => { s.OpenDuel(); s.PlayToKnockout(win: true); s.Wait(0.1); }, Veteran));
        shots.Add(new("badge-victory", "Result", "Victory badge", s => { s.OpenDuel(); s.PlayToKnockout(win: true); s.ToBadge(); s.Wait(0.5); }, Veteran));
        shots.Add(new("badge-defeat", "Result", "Defeat badge", s => { s.OpenDuel(); s.PlayToKnockout(win: false); s.ToBadge(); s.Wait(0.5); }, Veteran));
        shots.Add(new("board-victory", "Result", "Result board after a victory, coins counting", s => { s.OpenDuel(); s.PlayToKnockout(win: true); s.ToBoard(); }, Veteran));
        // ToBoard is spelled out to stop 0.25 s after the badge is pressed instead of 1.2 s, while
        // the numbers still climb. The control's name must be written just as the scene has it.
        shots.Add(new("board-counting", "Result", "The result board as it appears: rating and coins counting up",
            s => { s.OpenDuel(); s.PlayToKnockout(win: true); s.ToBadge(); s.Wait(1.2); s.Press("vicotryBadge"); s.Wait(0.25); }, Veteran));
        shots.Add(new("board-defeat", "Result", "Result board after a defeat", s => { s.OpenDuel(); s.PlayToKnockout(win: false); s.ToBoard(); }, Veteran));
        // A shot takes a single saves action, so this one calls Veteran itself before adding its
        // own key. The "bonus" prefix of the name also keeps it from counting as Still, unlike the
        // rest of its group.
        shots.Add(new("bonus-bag", "Result", "A bag of bonus coins back at the menu",
            s => { s.OpenDuel(); s.PlayToKnockout(win: true); s.ToBoard(); s.Press("homeButton"); s.Wait(0.6); },
            p => { Veteran(p); p[PrefKeys.SeventhWin] = 1; }));
        shots.Add(new("duel-emoji", "Duel", "The emoji taunts", s => { s.OpenDuel(); s.WaitForPick(); s.Press("emojiButton"); s.Wait(0.4); }, Veteran));
        shots.Add(new("duel-emoji-shown", "Duel", "A taunt shown", s => { s.OpenDuel(); s.WaitForPick(); s.Press("emojiButton"); s.Wait(0.3); s.Press("emojiChoice3"); s.Wait(0.4); }, Veteran));
        // Played with a pad: the focus and the pad's buttons in the hints.
        shots.Add(new("pad-menu", "Pad", "With a pad: the focus on BATTLE", s => { s.Pad(PadButton.Down); s.Pad(PadButton.Up); s.Wait(0.3); }));
        shots.Add(new("pad-menu-buy", "Pad", "With a pad: paged to a fighter for sale, the focus on BUY", s => { s.Pad(PadButton.Right); s.Wait(0.6); }, p => p[PrefKeys.CurrentMoney] = 1200));
        shots.Add(new("pad-settings", "Pad", "With a pad: the focus moved down the settings", s => { s.Press("settingButton"); s.Wait(0.6); for (int i = 0; i < 4; i++) s.Pad(PadButton.Down); s.Wait(0.2); }));
        shots.Add(new("pad-duel", "Pad", "With a pad: X, Y and B pick, A ends the turn, SELECT takes the pick back", s => { s.OpenDuel(); s.WaitForPick(); s.Pad(PadButton.Y); s.Wait(0.4); }, Veteran));
        // The climb and online shots come last, since the list keeps the order of adding.
        shots.AddRange(ClimbGalleryShots.All());
        shots.AddRange(OnlineShots());
        return shots;
    }
}
