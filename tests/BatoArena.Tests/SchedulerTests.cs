/*
 * Pins down when calls queued by method name run, in which order, and when they stop. Time comes
 * from a ManualClock and nothing runs by itself: RunAt sets the time and then lets the scheduler
 * work off what is due. The recorders write entries such as "a.Ping" into the shared calls list,
 * which is how a test sees what ran. The test framework makes a new instance for each test case,
 * so clock, list and scheduler start afresh.
 */
using BatoArena.Platform;

namespace BatoArena.Tests;

public class SchedulerTests
{
    private readonly ManualClock clock = new();
    private readonly List<string> calls = new();
    private readonly CallScheduler scheduler;

    /// <summary>
    /// The scheduler is handed the clock's Read method and not a time, so it sees later changes of
    /// Now. Field initialisers run before this body, so the clock already exists.
    /// </summary>
    public SchedulerTests() => scheduler = new CallScheduler(clock.Read);

    /// <summary>
    /// The time must be set before RunDue, which compares against it. A jump over several seconds
    /// counts as one update, however many calls fall into it.
    /// </summary>
    private void RunAt(double time)
    {
        clock.Now = time;
        scheduler.RunDue();
    }

    [Fact]
    public void A_single_call_runs_once_when_its_delay_has_passed()
    {
        var a = new OperationRecorder("a", calls);
        scheduler.Invoke(a, nameof(OperationRecorder.Ping), 1.5f);

        RunAt(1.49);
        Assert.Empty(calls);
        // The limit is inclusive: a call due at 1.5 runs at exactly 1.5.
        RunAt(1.5);
        Assert.Equal(new[] { "a.Ping" }, calls);
        RunAt(10);
        Assert.Single(calls);
        Assert.False(scheduler.IsPending(a, nameof(OperationRecorder.Ping)));
    }

    [Theory]
    [InlineData(0f, 0.0, 1)]    // a delay of 0 makes the first call at once
    [InlineData(0f, 1.0, 3)]    // at 0, 0.5 and 1.0
    [InlineData(0.25f, 0.2, 0)]
    [InlineData(0.25f, 1.3, 3)] // at 0.25, 0.75 and 1.25
    public void A_repeating_call_runs_after_its_delay_and_then_at_every_rate(float delay, double until, int expected)
    {
        var a = new OperationRecorder("a", calls);
        scheduler.InvokeRepeating(a, nameof(OperationRecorder.Ping), delay, 0.5f);

        // One update makes up for all repeats missed in the jump, and the entry stays pending
        // afterwards.
        RunAt(until);

        Assert.Equal(expected, calls.Count);
        Assert.True(scheduler.IsPending(a, nameof(OperationRecorder.Ping)));
    }

    [Fact]
    public void Cancelling_removes_only_that_components_calls_of_that_name()
    {
        var a = new OperationRecorder("a", calls);
        var b = new OperationRecorder("b", calls);
        // Three entries share this component and name: two single calls and a repeating one that
        // would run at 0.5, 1.5 and 2.5. One Cancel must remove them all.
        scheduler.Invoke(a, nameof(OperationRecorder.Ping), 1);
        scheduler.Invoke(a, nameof(OperationRecorder.Ping), 2);
        scheduler.InvokeRepeating(a, nameof(OperationRecorder.Ping), 0.5f, 1);
        scheduler.Invoke(a, nameof(OperationRecorder.Pong), 1);
        scheduler.Invoke(b, nameof(OperationRecorder.Ping), 1);

        scheduler.Cancel(a, nameof(OperationRecorder.Ping));
        RunAt(3);

        Assert.Equal(new[] { "a.Pong", "b.Ping" }, calls);
    }

    [Fact]
    public void Calls_due_in_the_same_update_run_by_due_time_and_ties_in_scheduling_order()
    {
        var a = new OperationRecorder("a", calls);
        var b = new OperationRecorder("b", calls);
        scheduler.Invoke(a, nameof(OperationRecorder.Late), 2);
        scheduler.Invoke(b, nameof(OperationRecorder.Ping), 1);
        scheduler.Invoke(a, nameof(OperationRecorder.Pong), 1);
        scheduler.Invoke(a, nameof(OperationRecorder.Ping), 1.5f);
        scheduler.Invoke(b, nameof(OperationRecorder.Pong), 1);

        RunAt(5);

        // The three calls due at 1 keep the order they were scheduled in, then come 1.5 and 2,
        // although the call due at 2 was scheduled first.
        Assert.Equal(new[] { "b.Ping", "a.Pong", "b.Pong", "a.Ping", "a.Late" }, calls);
    }

    [Fact]
    public void A_call_scheduled_from_a_running_call_for_now_runs_in_the_same_update()
    {
        var a = new OperationRecorder("a", calls);
        // The delay of 0 counts from the running update, so Pong is due at 1 as well. The
        // scheduler must therefore accept new entries while it is working through the due ones.
        a.OnPing = () => scheduler.Invoke(a, nameof(OperationRecorder.Pong), 0);
        scheduler.Invoke(a, nameof(OperationRecorder.Ping), 1);

        RunAt(1);

        Assert.Equal(new[] { "a.Ping", "a.Pong" }, calls);
    }

    [Fact]
    public void A_repeating_call_that_cancels_itself_runs_no_more()
    {
        var a = new OperationRecorder("a", calls);
        // The third run is due at 3 and falls inside the jump to 10. Cancelling there must also
        // stop the repeats at 4 to 10, which the same update would otherwise make up.
        a.OnPing = () => { if (calls.Count == 3) scheduler.Cancel(a, nameof(OperationRecorder.Ping)); };
        scheduler.InvokeRepeating(a, nameof(OperationRecorder.Ping), 1, 1);

        RunAt(2);
        RunAt(10);

        Assert.Equal(3, calls.Count);
        Assert.Equal(0, scheduler.PendingCount);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("ping")]          // names are exact
    [InlineData("WithArgument")]  // operations take no arguments
    [InlineData("ReturnsValue")]
    [InlineData("Hidden")]        // only public operations
    public void A_name_that_is_not_an_operation_throws_at_the_call(string name)
    {
        var a = new OperationRecorder("a", calls);

        // The name is checked when the call is scheduled, not when it falls due, and a rejected
        // name leaves no entry behind.
        Assert.Throws<ArgumentException>(() => scheduler.Invoke(a, name, 1));
        Assert.Throws<ArgumentException>(() => scheduler.InvokeRepeating(a, name, 1, 1));
        Assert.Equal(0, scheduler.PendingCount);
    }

    [Fact]
    public void A_repeating_call_needs_a_rate_above_0()
    {
        var a = new OperationRecorder("a", calls);
        // With a rate of 0 the next due time would never move on, and catching up would have no
        // end.
        Assert.Throws<ArgumentOutOfRangeException>(() => scheduler.InvokeRepeating(a, nameof(OperationRecorder.Ping), 0, 0));
    }
}
