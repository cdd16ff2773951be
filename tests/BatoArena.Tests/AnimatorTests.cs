/*
 * Drives a CharacterAnimator by hand and checks its clock and its events. Each test builds the
 * same three states through Figure, adds events that point at an OperationRecorder, then calls
 * Play and Step, with no time passing between steps. The recorder writes each operation it
 * receives into the shared list calls, so counts and order can be compared afterwards.
 */
using BatoArena.Platform;

namespace BatoArena.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Figure passes this list to the recorder. xUnit makes a new instance per test case, so it
    /// starts empty each time.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>An animator with an idle loop and a one-pass attack, both one second long.</summary>
    private CharacterAnimator Figure(out OperationRecorder events)
    {
        var animator = new CharacterAnimator("fighter");
        animator.AddState("Idle", 1f, loop: true);
        animator.AddState("Rock", 1f, loop: false);
        // Two seconds long, so normalised time differs from seconds here: a step of 0.5 s gives
        // 0.25.
        animator.AddState("Hit", 2f, loop: false);
        events = new OperationRecorder("fx", calls);
        return animator;
    }

    [Fact]
    public void The_current_state_reports_its_normalised_time_from_its_start()
    {
        var animator = Figure(out _);
        Assert.Equal("", animator.CurrentState);

        animator.Play("Hit");
        Assert.Equal(0f, animator.NormalizedTime);
        animator.Step(0.5f);
        Assert.Equal("Hit", animator.CurrentState);
        Assert.Equal(0.25f, animator.NormalizedTime, 5);

        animator.Play("Idle");
        Assert.Equal(0f, animator.NormalizedTime);
        animator.Step(2.5f);
        Assert.Equal(2.5f, animator.NormalizedTime, 5); // a loop counts its plays
    }

    [Fact]
    public void Playing_an_unknown_state_leaves_the_figure_as_it_was()
    {
        var animator = Figure(out _);
        animator.Play("Rock");
        animator.Step(0.3f);
        // An unknown name is ignored without an exception, and the running state keeps both its
        // name and its time. AddEvent is stricter and throws.
        animator.Play("Dance");
        Assert.Equal("Rock", animator.CurrentState);
        Assert.Equal(0.3f, animator.NormalizedTime, 5);
    }

    /// <summary>
    /// An event fires when a step reaches or crosses its time. Idle stepped by 0.6 and then 2 ends
    /// at 2.6 and has passed 0.5, 1.5 and 2.5, so three calls are expected; eight steps of 0.2 end
    /// at 1.6 and pass only 0.5 and 1.5.
    /// </summary>
    [Theory]
    // state, event at, steps (seconds), calls expected
    [InlineData("Rock", 0.5f, new[] { 0.4f }, 0)]
    [InlineData("Rock", 0.5f, new[] { 0.4f, 0.2f }, 1)]
    [InlineData("Rock", 0.5f, new[] { 0.5f }, 1)]
    [InlineData("Rock", 0.5f, new[] { 0.6f, 3f, 3f }, 1)]        // once per pass of a one-pass state
    [InlineData("Rock", 0f, new[] { 0.01f, 0.5f }, 1)]            // an event at the start fires as the state begins
    [InlineData("Idle", 0.5f, new[] { 0.6f }, 1)]
    [InlineData("Idle", 0.5f, new[] { 0.6f, 2f }, 3)]             // once per cycle of a loop, even in one long step
    [InlineData("Idle", 0.5f, new[] { 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f }, 2)]
    [InlineData("Idle", 0f, new[] { 0.1f, 1f, 1f }, 3)]            // at 0, 1 and 2
    public void Events_fire_when_the_state_passes_their_normalised_time(string state, float at, float[] steps, int expected)
    {
        var animator = Figure(out var events);
        animator.AddEvent(state, at, events, nameof(OperationRecorder.Ping));

        animator.Play(state);
        foreach (var dt in steps) animator.Step(dt);

        Assert.Equal(expected, calls.Count);
    }

    [Fact]
    public void Playing_a_one_pass_state_again_fires_its_events_again()
    {
        var animator = Figure(out var events);
        animator.AddEvent("Rock", 0.5f, events, nameof(OperationRecorder.Ping));
        animator.Play("Rock");
        animator.Step(1f);
        // Rock is still the current state, yet Play must start a new pass from 0 or the second
        // call would be missing.
        animator.Play("Rock");
        animator.Step(1f);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Events_of_another_state_do_not_fire()
    {
        var animator = Figure(out var events);
        animator.AddEvent("Rock", 0.5f, events, nameof(OperationRecorder.Ping));
        animator.Play("Idle");
        animator.Step(3f);
        Assert.Empty(calls);
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_first_states_events()
    {
        var animator = Figure(out var events);
        // Runs in the middle of Step. Once it has switched to Hit, Rock's event at 0.8 must be
        // dropped although the same step covers it, and the rest of the step is not carried over,
        // so Hit stands at 0.
        events.OnPing = () => animator.Play("Hit");
        animator.AddEvent("Rock", 0.5f, events, nameof(OperationRecorder.Ping));
        animator.AddEvent("Rock", 0.8f, events, nameof(OperationRecorder.Pong));
        animator.AddEvent("Hit", 0.5f, events, nameof(OperationRecorder.Late));

        animator.Play("Rock");
        animator.Step(0.9f); // passes both 0.5 and 0.8 of Rock

        Assert.Equal(new[] { "fx.Ping" }, calls);
        Assert.Equal("Hit", animator.CurrentState);
        Assert.Equal(0f, animator.NormalizedTime);

        // One second is half of the two-second Hit, which just reaches its event at 0.5.
        animator.Step(1f);
        Assert.Equal(new[] { "fx.Ping", "fx.Late" }, calls);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("WithArgument")]
    public void An_event_must_name_an_operation_and_a_known_state(string operation)
    {
        // Both names are checked when the event is added, so a spelling mistake shows up at set-up
        // and not in the middle of a fight.
        var animator = Figure(out var events);
        Assert.Throws<ArgumentException>(() => animator.AddEvent("Rock", 0.5f, events, operation));
        Assert.Throws<ArgumentException>(() => animator.AddEvent("Dance", 0.5f, events, nameof(OperationRecorder.Ping)));
    }

    [Fact]
    public void The_time_to_the_next_event_counts_down_to_it()
    {
        var animator = Figure(out var events);
        animator.AddEvent("Hit", 0.75f, events, nameof(OperationRecorder.Ping));
        animator.Play("Hit");
        // The answer is in seconds, not normalised: 0.75 of two seconds is 1.5. Once the event has
        // fired in this one-pass state nothing is left to wait for, and the time becomes infinity.
        Assert.Equal(1.5, animator.TimeToNextEvent, 4);
        animator.Step(1f);
        Assert.Equal(0.5, animator.TimeToNextEvent, 4);
        animator.Step(0.5f);
        Assert.True(double.IsPositiveInfinity(animator.TimeToNextEvent));
    }
}
