using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Minigame;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>A climb can be paused and left before it ends: the pause control or Escape, then resume or home.</summary>
public class ClimbPauseTests
{
    /// <summary>A run under way: started, tapped once, the figure in the air.</summary>
    private static ClimbDriver InTheAir()
    {
        var d = new ClimbDriver();
        d.StartClimb();
        d.Tap();
        d.Frames(10);
        Assert.True(d.Bird.rb.velocity.Y > 0, "the figure is on its way up");
        return d;
    }

    public static TheoryData<string> Ways => new() { "control", "Escape" };

    private static void Pause(ClimbDriver d, string way)
    {
        if (way == "control") d.Game.Press("climbPause");
        else Assert.True(d.Game.Key("Escape"), "Escape pauses the climb");
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_paused_climb_stands_still_until_it_resumes_where_it_stood(string way)
    {
        using var d = InTheAir();
        Pause(d, way);
        var where = d.Climber.Position;
        var velocity = d.Bird.rb.velocity;
        double time = d.Game.Time;

        Assert.True(d.Scene.climbPausePanel.Active);
        Assert.True(d.Game.CanPress("climbResume") && d.Game.CanPress("climbHome"));
        // Frames pass and taps come, and nothing moves, falls or jumps; game time stands still.
        d.Frames(120);
        d.Tap(-270);
        d.Frames(5);
        Assert.Equal(where, d.Climber.Position);
        Assert.Equal(velocity, d.Bird.rb.velocity);
        Assert.Equal(time, d.Game.Time);
        Assert.True(d.Start.TapLeftTapRight.Active, "the hints' time does not run out while paused");

        // Escape, like the resume control, goes on from there.
        if (way == "Escape") Assert.True(d.Game.Key("Escape"));
        else d.Game.Press("climbResume");
        Assert.False(d.Scene.climbPausePanel.Active);
        d.Frames(1);
        Assert.NotEqual(where, d.Climber.Position);
        Assert.True(d.Start.isStartGame && !d.Start.isGameOver, "the run goes on");
    }

    [Fact]
    public void Home_from_the_pause_ends_the_run_through_the_climbs_return_and_pays_its_points()
    {
        using var d = InTheAir();
        d.Game.Prefs[PrefKeys.MyCurrentMoney] = 10;
        d.Bird.counter = 4;
        d.Game.Press("climbPause");
        d.Game.Press("climbHome");

        Assert.False(d.Game.Host.Paused);
        Assert.False(d.Start.isStartGame || d.Start.isGameOver);
        Assert.Equal(14, d.Game.Prefs[PrefKeys.MyCurrentMoney]);
        Assert.Equal(0, d.Bird.counter);
        Assert.False(d.Start.Obstacles.Active);
        Assert.False(d.Scene.climbPausePanel.Active || d.Bird.scoreText.Node.Active || d.Start.TapLeftTapRight.Active || d.Start.ScoreBoard.Active);
        Assert.True(d.Start.startButton.ActiveInHierarchy && d.Start.battleButton.ActiveInHierarchy, "back on the menu");
        Assert.Equal(new System.Numerics.Vector3(0, Scene.GameScene.ClimberStartY, 0), d.Climber.Position);

        // The hints' pending hiding went with the run: the next run shows them for their whole time.
        d.Game.Advance(2);
        d.StartClimb();
        d.Game.Advance(3);
        Assert.True(d.Start.TapLeftTapRight.Active);
    }

    [Fact]
    public void There_is_no_pause_on_the_menu_or_once_the_board_is_up()
    {
        using var d = new ClimbDriver();
        Assert.False(d.Game.CanPress("climbPause"));
        d.Game.Key("Escape");
        Assert.False(d.Game.Host.Paused);

        d.StartClimb();
        d.Tap();
        d.WaitForLanding();
        Assert.False(d.Game.CanPress("climbPause"));
        d.Game.Key("Escape");
        Assert.False(d.Game.Host.Paused || d.Scene.climbPausePanel.Active);
    }
}
