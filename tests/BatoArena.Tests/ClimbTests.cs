/*
 * Plays the climb through ClimbDriver and checks its jumps, crashes, scoring, camera, obstacles,
 * landing, wallet, adverts and repeatability. A test usually starts a run, then taps or places the
 * figure directly, lets frames pass and reads the scene, the save and the logs of sound and advert
 * calls. The figure hangs without gravity until the first tap, and the tests that carry it by hand
 * depend on that. The logs run from the start of the game, so counts taken from them cover the
 * whole test. Each test disposes its own driver, and no game state passes between them.
 */
using BatoArena.Characters;
using System.Numerics;
using BatoArena.Core;
using BatoArena.Minigame;
using BatoArena.Platform;
using BatoArena.Scene;

namespace BatoArena.Tests;

/// <summary>The climb in the headless game, on the real physics.</summary>
public class ClimbTests
{
    /// <summary>
    /// Filters the whole audio log, menu included, so Assert.Single on the result means the clip
    /// has sounded once since the game started.
    /// </summary>
    private static AudioEvent[] OneShots(ClimbDriver d, string clip) =>
        d.Game.Audio!.Events.Where(e => e.Channel == "climb" && e.Kind == "oneshot" && e.Clip == clip).ToArray();

    /// <summary>Taps towards the right wall until the figure hits it.</summary>
    private static void CrashIntoWall(ClimbDriver d)
    {
        // From 0.6 units inside the corridor's half width, one jump at 2.27 units a second needs
        // at most about 0.26 s to reach the wall, well within the limit of 2 s. The height is
        // kept, so a test can choose where the crash happens.
        d.Climber.Position = new Vector3(GameScene.CorridorHalfWidth - 0.6f, d.Climber.Position.Y, 0);
        d.Tap(270);
        d.FramesUntil(() => d.Start.isGameOver, 2, "the crash into the wall");
    }

    /// <summary>Carries the figure (gravity off) and so the camera up to a height in small steps.</summary>
    private static void RiseTo(ClimbDriver d, float y, Action? eachFrame = null)
    {
        // One frame per 0.05 units lets the camera and the obstacles follow as they would in play;
        // rising 30 units takes about 600 frames. Nothing happens if the figure is already at the
        // height. Call it before any tap, since gravity would pull against the placing.
        for (float h = d.Climber.Position.Y; h < y; h += 0.05f)
        {
            d.Climber.Position = new Vector3(0, h, 0);
            d.Frames(1);
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void The_start_control_launches_a_run_that_waits_for_the_first_tap()
    {
        using var d = new ClimbDriver();
        var g = d.Start;
        Assert.True(g.startButton.ActiveInHierarchy, "the start control is on the menu");
        Assert.True(d.Game.Audio!.Events.Any(e => e.Channel == "climb" && e.Kind == "play" && e.Loop), "the climb's music plays on the menu");

        d.StartClimb();

        Assert.True(d.Start.isStartGame);
        Assert.True(g.Obstacles.Active && g.TapLeftTapRight.Active && g.hand.Active);
        Assert.True(d.Scene.checkPoint1Node.Active && d.Scene.checkPoint2Node.Active);
        Assert.Equal(0.3f, d.Bird.Player.LocalScale.X);
        Assert.Equal(0.3f, d.Bird.Player.LocalScale.Y);
        Assert.True(d.Bird.scoreText.Node.Active);
        // The music heard on the menu has to stop when the run begins.
        Assert.False(d.Bird.Channel.IsPlaying);
        // Only the last banner call counts, since earlier ones may have shown it on the menu.
        Assert.Equal("HideBannerAds", ((HouseAdService)d.Game.Ads).Calls.Last(c => c.Contains("Banner")));
        foreach (var n in new[] { g.title, g.leftArrow, g.rightArrow, g.startButton, g.mainBG, g.coinHolder, g.settingButton })
            Assert.False(n.Active, n.Name + " should be away during the climb");
        Assert.False(g.battleButton.ActiveInHierarchy, "the duel's control cannot be pressed from the climb");
        Assert.False(d.Scene.characterHolder.Active, "the menu's figure is away while its small self climbs");

        // Hanging still, whatever the time, until the first tap.
        var before = d.Climber.Position;
        d.Game.Advance(3);
        Assert.Equal(before, d.Climber.Position);
        Assert.False(d.Bird.rb.useGravity);
        // Four seconds have now passed since the start, by which time the hints must have hidden
        // themselves without any tap.
        d.Game.Advance(1);
        Assert.False(g.TapLeftTapRight.Active || g.hand.Active);

        d.Tap(270);
        Assert.True(d.Bird.rb.useGravity);
        // Read straight after the tap, before a frame lets gravity take anything off the upward
        // speed.
        Assert.Equal(new Vector3(2.27f, 5.17f, 0), d.Bird.rb.velocity);
        Assert.Equal(-40f, d.Bird.Player.WorldRotation, 3);
        Assert.Equal(0.2f, Assert.Single(OneShots(d, "flap")).Volume);
        d.Frames(10);
        Assert.True(d.Climber.Position.Y > before.Y && d.Climber.Position.X > before.X, "the figure jumped up and right");
    }

    /// <summary>
    /// The middle itself counts as left, so 0 expects side -1. That side gives a sideways speed of
    /// -2.27 and a tilt of +40, the mirror of a jump to the right.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]
    [InlineData(-1f, -1)]
    [InlineData(1f, 1)]
    public void A_tap_right_of_the_middle_jumps_right_and_anywhere_else_left(float canvasX, int side)
    {
        using var d = new ClimbDriver();
        d.StartClimb();
        d.Tap(canvasX);
        Assert.Equal(side * 2.27f, d.Bird.rb.velocity.X);
        Assert.Equal(side * -40f, d.Bird.Player.WorldRotation, 3);
    }

    [Fact]
    public void The_arrow_keys_tap_their_side_during_the_climb()
    {
        using var d = new ClimbDriver();
        // The same key has two meanings: on the menu it moves the character browser from index 0
        // to 1, and during a run it jumps.
        Assert.True(d.Game.Key("Right"), "on the menu the key pages the browser");
        Assert.Equal(1, d.Game.Component<BatoArena.Characters.ChangePlayer>().ShownIndex);
        d.StartClimb();
        Assert.True(d.Game.Key("Left"));
        Assert.Equal(-2.27f, d.Bird.rb.velocity.X);
        Assert.True(d.Game.Key("Right"));
        Assert.Equal(2.27f, d.Bird.rb.velocity.X);
    }

    [Fact]
    public void A_crash_frees_the_figure_and_later_taps_give_no_jump()
    {
        using var d = new ClimbDriver();
        d.StartClimb();
        CrashIntoWall(d);
        // With no constraints left the body is free to turn as it falls; going home has to freeze
        // its rotation again.
        Assert.Equal(RigidbodyConstraints.None, d.Bird.rb.constraints);
        Assert.Equal(0.2f, Assert.Single(OneShots(d, "hitWall")).Volume);
        int flaps = OneShots(d, "flap").Length;

        // The tap that caused the crash had already switched gravity on, so it is switched off
        // here to show that the later tap does it again. The speed and the number of flaps are
        // noted first, to prove that nothing else about a jump takes place.
        d.Bird.rb.useGravity = false;
        var v = d.Bird.rb.velocity;
        d.Tap(270);
        Assert.True(d.Bird.rb.useGravity, "a tap after the crash still switches gravity on");
        Assert.Equal(v, d.Bird.rb.velocity);
        Assert.Equal(flaps, OneShots(d, "flap").Length);
    }

    [Fact]
    public void The_obstacles_stop_being_solid_half_a_second_after_a_crash_and_a_jump_makes_them_solid()
    {
        using var d = new ClimbDriver();
        // Single fails unless each named node has exactly one collider. The colliders themselves
        // are kept, so the same objects are checked in both runs.
        var parts = new[] { "barDLEFT", "barDRIGHT", "cube1", "cube2", "cube3", "cube4", "barULEFT", "barURIGHT" }
            .Select(n => d.Game.Node(n).Colliders.Single()).ToArray();
        d.StartClimb();
        CrashIntoWall(d);
        // The checks at 0.4 s and 0.6 s after the crash stand on either side of the half second,
        // leaving room for the frame in which the crash was noticed.
        d.Game.Advance(0.4);
        Assert.All(parts, p => Assert.True(p.enabled));
        d.Game.Advance(0.2);
        Assert.All(parts, p => Assert.False(p.enabled));

        // The next run's jumps make them solid again.
        d.WaitForLanding();
        d.GoHome();
        d.StartClimb();
        // Making them passable by hand gives the tap something to undo, whatever state the return
        // home left them in.
        d.Bird.toDisAbleCol();
        d.Tap(270);
        Assert.All(parts, p => Assert.True(p.enabled));
        Assert.Contains("OPEN COLLIDER", d.Game.Log.Lines.Last());
    }

    [Fact]
    public void Checkpoints_alternate_three_and_one_and_count_while_falling()
    {
        // A stored best of 2 is beaten by the first checkpoint's 3 points, so the save must change
        // in the middle of the run.
        using var d = new ClimbDriver(prefs: p => p[PrefKeys.HighScore] = 2);
        d.StartClimb();
        void PassThrough(SceneNode checkPoint)
        {
            // Two frames spent 2 units above the checkpoint take the figure clear of it, so that
            // moving back counts as a fresh entry. No tap has been made, so gravity does not drag
            // it away in between.
            d.Climber.Position = checkPoint.Position + new Vector3(0, 2, 0);
            d.Frames(2);
            d.Climber.Position = checkPoint.Position;
            d.Frames(2);
        }

        PassThrough(d.Scene.checkPoint1Node);
        Assert.Equal(3, d.Bird.counter);
        Assert.False(d.Scene.checkPoint1Node.Active);
        Assert.True(d.Scene.checkPoint2Node.Active);
        // Beaten during the run, and stored at once.
        Assert.Equal(3, d.Game.Prefs[PrefKeys.HighScore]);
        // A checkpoint already passed is inactive and pays nothing: the score goes 3, 3, then 4
        // once the second gives its single point and brings the first back.
        PassThrough(d.Scene.checkPoint1Node);
        Assert.Equal(3, d.Bird.counter);
        PassThrough(d.Scene.checkPoint2Node);
        Assert.Equal(4, d.Bird.counter);
        Assert.True(d.Scene.checkPoint1Node.Active);
        // Three passes but two sounds, since the pass through the inactive checkpoint is silent.
        Assert.Equal(2, OneShots(d, "scoreSound").Length);
        d.Frames(1);
        Assert.Equal("4", d.Bird.scoreText.text);
        Assert.Equal("+4", d.Bird.scoreBoard_Score.text);
        Assert.Equal("4", d.Bird.scoreBoard_HighScore.text);

        // Setting the flag directly stands for a crash; points still count afterwards, and 4 + 3
        // gives 7.
        d.Start.isGameOver = true;
        PassThrough(d.Scene.checkPoint1Node);
        Assert.Equal(7, d.Bird.counter);
        Assert.Contains("7", d.Game.Log.Lines);
    }

    [Fact]
    public void The_camera_rises_with_the_figure_and_never_comes_down_or_sideways()
    {
        using var d = new ClimbDriver();
        d.StartClimb();
        // The figure is moved sideways as well as up, so a camera that followed it across would
        // fail here. The second placing is lower, and the camera must stay at 3.
        d.Climber.Position = new Vector3(1.5f, 3, 0);
        d.Frames(2);
        Assert.Equal(new Vector3(0, 3, -10), d.Camera.Position);
        d.Climber.Position = new Vector3(-1, 1, 0);
        d.Frames(2);
        Assert.Equal(new Vector3(0, 3, -10), d.Camera.Position);
    }

    [Fact]
    public void Obstacles_left_below_the_view_come_back_above_it_within_their_ranges()
    {
        // A fixed seed makes the obstacles' sideways places the same at each run of the test.
        using var d = new ClimbDriver(seed: 3);
        var obstacles = d.Bars.Obstacles;
        for (int i = 0; i < obstacles.Length; i++)
        {
            Assert.Equal(camera_Bar.Places[i].StartY, obstacles[i].Position.Y, 3);
            Assert.InRange(obstacles[i].Position.X, camera_Bar.Places[i].MinX, camera_Bar.Places[i].MaxX);
        }
        d.StartClimb();
        float half = d.Game.Host.CameraHalfHeight;
        // The camera climbs three cycles in small steps; each obstacle must stay near the view, never left behind.
        RiseTo(d, 30, () =>
        {
            for (int i = 0; i < obstacles.Length; i++)
            {
                var p = obstacles[i].Position;
                Assert.InRange(p.X, camera_Bar.Places[i].MinX, camera_Bar.Places[i].MaxX);
                // Measured from the camera, an obstacle may sink at most 0.7 units below the lower
                // edge of the view before it is moved, and must never stand more than one cycle
                // above the camera.
                Assert.InRange(p.Y - d.Camera.Position.Y, -half - 0.7f, camera_Bar.CycleHeight);
            }
        });
        for (int i = 0; i < obstacles.Length; i++)
        {
            // An obstacle moves up only by whole cycles, which keeps the spacing between them. One
            // standing at StartY + 2 * CycleHeight gives exactly 2 here; a fraction would mean
            // that the pattern had drifted.
            float cycles = (obstacles[i].Position.Y - camera_Bar.Places[i].StartY) / camera_Bar.CycleHeight;
            Assert.Equal(MathF.Round(cycles), cycles, 3);
            Assert.True(cycles >= 2, $"obstacle {i} went up {cycles} cycles");
        }
        // Each comes back out of sight: above the lowest edge of the score strip at the top of the view.
        Assert.True(-GameScene.ZoneY - GameScene.ZoneHeight / 2 > half, "the zone lies below the view");
    }

    [Fact]
    public void The_landing_sends_the_score_once_however_often_the_figure_bounces()
    {
        using var d = new ClimbDriver();
        d.StartClimb();
        d.Bird.counter = 5;
        d.Tap(270);
        // Replacing the jump's speed with a straight upward one keeps the figure off the walls, so
        // that it ends on the landing and the check for no wall sound holds.
        d.Bird.rb.velocity = new Vector3(0, Bird.JumpY, 0);
        d.WaitForLanding();
        Assert.True(d.Start.isGameOver);
        Assert.True(d.Bird.confeti.Active);
        Assert.False(d.Bird.scoreText.Node.Active);
        Assert.True(((HouseAdService)d.Game.Ads).BannerVisible);
        Assert.Empty(OneShots(d, "hitWall"));

        // Bounce it on the landing a few more times.
        for (int i = 0; i < 3; i++)
        {
            // Each lift of 1.5 units is followed by a second of falling, so three lifts and the
            // first landing give at least four contacts.
            d.Climber.Position += new Vector3(0, 1.5f, 0);
            d.Frames(60);
        }
        Assert.True(OneShots(d, "hitLanding").Length >= 4, "the landing sounds at every contact");
        Assert.All(OneShots(d, "hitLanding"), e => Assert.Equal(0.37f, e.Volume));
        var sent = Assert.Single(d.Game.Leaderboard!.Sent);
        Assert.Equal(("VORLAN_PLATFORM", 5), (sent.StatisticName, sent.Value));
        // The log must hold two show calls in all, one of them discounted here, so the repeated
        // contacts may not add more.
        Assert.Equal(1, ((HouseAdService)d.Game.Ads).Calls.Count(c => c == "ShowBannerAds") - 1);
    }

    [Theory]
    [InlineData("wallet set")]
    [InlineData("best score set")]
    [InlineData("both removed")]
    [InlineData("best score lowered below the run")]
    public void The_climbs_labels_follow_the_save_when_something_else_changes_it(string change)
    {
        using var d = new ClimbDriver(prefs: p => { p[PrefKeys.MyCurrentMoney] = 10; p[PrefKeys.HighScore] = 9; });
        d.StartClimb();
        d.Bird.counter = 5;
        d.Frames(2);
        Assert.Equal(("10", "9"), (d.Bird.moneyText.text, d.Bird.scoreBoard_HighScore.text));
        // Each case gives the wallet and best labels expected after one frame, then the best score
        // expected in the save. The run stands at 5 points, so a best of 12 or 9 stays, while a
        // removed or lowered one is replaced by 5.
        var prefs = d.Game.Prefs;
        (string wallet, string best, int stored) = change switch
        {
            "wallet set" => Set(() => prefs[PrefKeys.MyCurrentMoney] = 42, "42", "9", 9),
            "best score set" => Set(() => prefs[PrefKeys.HighScore] = 12, "10", "12", 12),
            "both removed" => Set(() => { prefs.Remove(PrefKeys.MyCurrentMoney); prefs.Remove(PrefKeys.HighScore); }, "0", "0", 5),
            _ => Set(() => prefs[PrefKeys.HighScore] = 3, "10", "3", 5),
        };
        // In this single frame the label still shows the outside change, such as 3, although the
        // save already holds the run's 5; the label catches up in the next frame.
        d.Frames(1);
        Assert.Equal((wallet, best), (d.Bird.moneyText.text, d.Bird.scoreBoard_HighScore.text));
        // A run better than the best kept is stored at once, and shown from the next frame.
        Assert.Equal(stored, prefs[PrefKeys.HighScore]);
        d.Frames(1);
        Assert.Equal(NumberFormat.Int(stored), d.Bird.scoreBoard_HighScore.text);

        // Makes the change while the switch picks its case, then hands the expected values back,
        // so only the chosen case touches the save.
        static (string, string, int) Set(Action act, string wallet, string best, int stored)
        {
            act();
            return (wallet, best, stored);
        }
    }

    [Fact]
    public void Going_home_pays_the_score_into_the_climbs_own_wallet()
    {
        // Different amounts in the two wallets show which one is paid: only MyCurrentMoney may
        // grow.
        using var d = new ClimbDriver(prefs: p => { p[PrefKeys.CurrentMoney] = 100; p[PrefKeys.MyCurrentMoney] = 10; });
        d.StartClimb();
        d.Tap(-270);
        d.WaitForLanding();
        // Set after the landing, so that points won on the way cannot alter the sum. The board
        // shows +7 while the wallet label stays at 10, because the payment comes with the return
        // home: 10 + 7 = 17.
        d.Bird.counter = 7;
        d.Frames(1);
        Assert.Equal("+7", d.Bird.scoreBoard_Score.text);
        Assert.Equal("10", d.Bird.moneyText.text);
        Assert.True(d.Scene.climbResultNode.ActiveInHierarchy);
        Assert.False(d.Scene.duelResult.ActiveInHierarchy, "a climb's board shows no duel results");

        d.GoHome();

        Assert.Equal(17, d.Game.Prefs[PrefKeys.MyCurrentMoney]);
        Assert.Equal(100, d.Game.Prefs[PrefKeys.CurrentMoney]);
        Assert.Equal("100", d.Start.moneyText.text);
        Assert.Equal(0, d.Bird.counter);
        Assert.False(d.Start.isStartGame || d.Start.isGameOver);
        Assert.True(d.Bird.Channel.IsPlaying, "the climb's music again");
        Assert.False(d.Bird.confeti.Active);
        Assert.Equal(0.97f, d.Bird.Player.LocalScale.X);
        Assert.Equal(0f, d.Bird.Player.WorldRotation);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, d.Bird.rb.constraints);
        Assert.False(d.Bird.rb.useGravity);
        Assert.True(d.Start.startButton.ActiveInHierarchy && d.Start.battleButton.ActiveInHierarchy);
        Assert.True(d.Scene.characterHolder.Active);
        Assert.False(d.Start.Obstacles.Active);

        // Spending is not stopped at zero: 17 - 30 leaves -13, and GetMoney gives it back as text
        // with its sign.
        d.Bird.MinusMoney(30);
        Assert.Equal(-13, d.Game.Prefs[PrefKeys.MyCurrentMoney]);
        Assert.Equal("-13", d.Bird.GetMoney());
        d.Bird.AddMoney(3);
        Assert.Equal(100, d.Game.Prefs[PrefKeys.CurrentMoney]);
    }

    [Fact]
    public void A_second_run_starts_at_the_bottom_with_the_obstacles_back_in_place()
    {
        using var d = new ClimbDriver(seed: 11);
        var start = d.Climber.Position;
        d.StartClimb();
        RiseTo(d, 25);
        // Confirms that the rise really moved the obstacles, without which finding them back in
        // place would prove nothing.
        Assert.True(d.Bars.bar1.Position.Y > 20);
        CrashIntoWall(d);
        d.WaitForLanding();
        d.GoHome();

        Assert.Equal(start, d.Climber.Position);
        Assert.Equal(new Vector3(0, 0, -10), d.Camera.Position);
        var obstacles = d.Bars.Obstacles;
        // Only the heights are compared, since the sideways places are drawn from a range.
        for (int i = 0; i < obstacles.Length; i++) Assert.Equal(camera_Bar.Places[i].StartY, obstacles[i].Position.Y, 3);

        d.StartClimb();
        Assert.False(d.Start.isGameOver);
        // Half a second without a tap shows that no speed or gravity is left over from the first
        // run.
        d.Frames(30);
        Assert.Equal(start, d.Climber.Position);
        d.Tap(270);
        d.Frames(10);
        Assert.True(d.Climber.Position.Y > start.Y, "the second run climbs from the bottom");
        // The crash let the body turn freely, so it has to be upright again. This is the climbing
        // body, not the Player node that a jump tilts.
        Assert.Equal(0f, d.Climber.WorldRotation, 3);
    }

    [Fact]
    public void Every_third_return_to_the_menu_shows_the_climbs_interstitial()
    {
        using var d = new ClimbDriver();
        var ads = (HouseAdService)d.Game.Ads;
        for (int run = 1; run <= 3; run++)
        {
            // An advert may be open over the menu, and it can be closed only after CloseAfter
            // seconds, so the test waits slightly longer before pressing.
            if (d.Scene.adInterstitial.Active)
            {
                d.Game.Advance(BatoArena.Menus.HouseAds.CloseAfter + 0.1);
                d.Game.Press("adClose");
            }
            d.StartClimb();
            d.Tap(270);
            d.WaitForLanding();
            // Noting the length of the log here limits the check to calls made by this return
            // home.
            int before = ads.Calls.Count;
            d.GoHome();
            var calls = ads.Calls.Skip(before).ToList();
            if (run == 3)
            {
                Assert.Contains("ShowInterstitial", calls);
                // The third return sets both counters back to zero, where the first two leave them
                // at (1, 1) and (2, 2).
                Assert.Equal((0, 0), d.Bird.AdCounters);
                Assert.Equal(2, ads.InterstitialsShown);
            }
            else Assert.Equal((run, run), d.Bird.AdCounters);
            // The logged number is the count reached before any reset, so the third return logs 3
            // although the counters already read 0.
            Assert.Contains($"Show COUNT{(run == 3 ? 3 : run)}", d.Game.Log.Lines);
        }
        Assert.Contains("request INTERTITIAL1", d.Game.Log.Lines);
        Assert.Equal(-1, d.Bird.ForAds);
    }

    /// <summary>A climb by the rule with a fixed number of frames between taps; the figure's path and the score.</summary>
    private static (int Score, Vector3 At, double Time) ScriptedClimb(int seed, bool windowFrames)
    {
        using var d = new ClimbDriver(seed);
        d.StartClimb();
        // 90 frames of 1/60 s are 1.5 s, and 22 frames are 22/60 s, so both ways place the taps at
        // the same game times and differ only in how that time is stepped.
        if (windowFrames) d.Frames(90); else d.Game.Advance(1.5);
        for (int i = 0; i < 40 && !d.Start.isGameOver; i++)
        {
            d.Tap(ClimbRule.TapSide(d.Scene) * 270);
            if (windowFrames) d.Frames(22); else d.Game.Advance(22 / 60.0);
        }
        d.WaitForLanding();
        // The time is rounded to hundredths, so tiny differences in summing frame lengths do not
        // count.
        return (d.Bird.counter, d.Climber.Position, Math.Round(d.Game.Time, 2));
    }

    [Fact]
    public void The_same_seed_and_taps_give_the_same_climb_in_frames_and_in_headless_steps()
    {
        var a = ScriptedClimb(5, windowFrames: true);
        var b = ScriptedClimb(5, windowFrames: true);
        var c = ScriptedClimb(5, windowFrames: false);
        // Two runs in frames must agree in score, place and time. The run in headless steps is
        // held to the same score and to a place within 0.001 units, and its time is not compared.
        Assert.Equal(a, b);
        Assert.Equal(a.Score, c.Score);
        Assert.True(Vector3.Distance(a.At, c.At) < 1e-3f, $"{a.At} and {c.At}");
        // Without a point scored, runs that crashed at once could agree and prove little.
        Assert.True(a.Score > 0, "the rule gets through at least one gap");
    }

    [Fact]
    public void The_scene_start_prepares_body_music_and_banner()
    {
        using var d = new ClimbDriver();
        Assert.False(d.Bird.rb.useGravity);
        Assert.Same(d.Climber, d.Bird.rb.Node);
        Assert.Contains(d.Game.Audio!.Events, e => e is { Channel: "climb", Kind: "play", Clip: "climbMusic", Loop: true });
        Assert.Contains("RequestBanner", ((HouseAdService)d.Game.Ads).Calls);
        Assert.Equal((0, 0), d.Bird.AdCounters);
        // DeclaredOnly leaves out inherited fields, so this holds that the component's own type
        // keeps no instance state, public or not.
        Assert.Empty(d.Scene.battleComponent.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly));
    }

    [Fact]
    public void The_sound_operations_play_their_clips()
    {
        using var d = new ClimbDriver();
        d.Bird.insufficientFund_Sound();
        d.Bird.buySuccess_Sound();
        // Single also proves that neither call plays its clip twice.
        Assert.Equal(0.37f, Assert.Single(OneShots(d, "alangPera")).Volume);
        Assert.Equal(0.2f, Assert.Single(OneShots(d, "nabiliSound")).Volume);
    }
}
