using System.Diagnostics;
using System.Numerics;
using BatoArena.Core;
using BatoArena.Menus;
using BatoArena.Minigame;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tools;

/// <summary>One finished climb of an autoplay session.</summary>
public sealed record ClimbRecord(int Number, int Score, float Height, int Taps, double Seconds, bool Crashed)
{
    /// <summary>What the climb crashed into (an obstacle's part or the wall), or null when it fell.</summary>
    public string? CrashedInto { get; init; }

    public override string ToString() =>
        $"climb {Number}: score {Score}, height {NumberFormat.Whole(Height)}, {Taps} taps, {Seconds:0.0} s, {(Crashed ? "crashed" : "fell")}";
}

/// <summary>
/// Plays climbs by itself: the start control on the menu, then taps as the game's simple rule plans them (a side
/// and a wait before the next); after the landing the board's home control, and the next climb. Call <see cref="Tick"/> before every frame of 1/60 s, in the window
/// or headless: the same seed gives the same climbs either way.
/// </summary>
public sealed class ClimbAutoplayer
{
    private readonly HeadlessGame game;
    private readonly ScreenView screens;
    private readonly ClimbView climb;
    private int climbsWanted;
    private readonly List<ClimbRecord> records = new();
    private int framesToWait;
    private int taps;
    private int framesToNextTap;
    private bool climbing, crashed;
    private float top;
    private double startedAt;
    private long frame;

    public ClimbAutoplayer(HeadlessGame game, int climbs)
    {
        this.game = game;
        screens = game.Screens;
        climb = game.Climb;
        climbsWanted = climbs;
    }

    public IReadOnlyList<ClimbRecord> Climbs => records;
    public bool Done => records.Count >= climbsWanted;

    /// <summary>No new climb after the one under way: done once it is back at the menu.</summary>
    public void Stop() => climbsWanted = climbing ? records.Count + 1 : records.Count;
    public event Action<string>? ClimbLine;

    /// <summary>Frames the session has been told about.</summary>
    public long Frames => frame;

    public void Tick()
    {
        frame++;
        if (Done) return;
        if (framesToWait > 0) { framesToWait--; return; }
        if (Dialog()) return;

        if (!climbing)
        {
            if (!game.CanPress(StartButton)) { framesToWait = 10; return; }
            game.Host.QueuePress(game.Node(StartButton));
            climbing = true;
            crashed = false;
            taps = 0;
            framesToNextTap = 0;
            top = climb.Height;
            startedAt = game.Time;
            // A player reads the hint first.
            framesToWait = 60;
            return;
        }

        top = MathF.Max(top, climb.Height);
        if (climb.Over && !crashed && !climb.BoardShown) crashed = true;
        if (climb.BoardShown)
        {
            if (!game.CanPress(HomeButton)) return;
            string? crashedInto = climb.TakeCrash();
            var record = new ClimbRecord(records.Count + 1, climb.Score, top, taps, game.Time - startedAt, crashed)
            {
                CrashedInto = crashed ? crashedInto : null,
            };
            records.Add(record);
            ClimbLine?.Invoke(record.ToString());
            game.Host.QueuePress(game.Node(HomeButton));
            climbing = false;
            framesToWait = 45;
            return;
        }
        if (climb.Over) return;

        if (--framesToNextTap > 0) return;
        var (side, wait) = climb.PlanTap();
        game.Host.QueuePointer(new Vector2(side * GameHost.CanvasWidth / 4, 0));
        taps++;
        framesToNextTap = Math.Max(1, (int)MathF.Round(wait * 60));
    }

    /// <summary>
    /// Whatever covers the game is dealt with first, as a player would: a notice about the save is read and
    /// closed, a first start's name window is given a name, an advertisement is closed once it lets itself be.
    /// </summary>
    private bool Dialog()
    {
        if (screens.SaveNotice) return Press("saveNoticeOk");
        if (screens.NameWindow)
        {
            if (screens.NameEntry.Length == 0) screens.NameEntry = Autoplayer.AutoplayName;
            return Press("submitName");
        }
        if (screens.Advertisement) return Press("adClose");
        return false;
    }

    private const string StartButton = "startButton", HomeButton = "homeButton";

    private bool Press(string control)
    {
        if (game.CanPress(control)) game.Host.QueuePress(game.Node(control));
        framesToWait = 30;
        return true;
    }

    /// <summary>Plays the climbs headless in frames of 1/60 s, as the window would, and reports them.</summary>
    public static ClimbReport RunHeadless(HeadlessGame game, int climbs, Action<string>? onLine = null, Action? beforeStep = null)
    {
        var player = new ClimbAutoplayer(game, climbs);
        if (onLine != null) player.ClimbLine += onLine;
        var clock = Stopwatch.StartNew();
        string? stuck = null;
        // A climb that takes longer than this is not a climb any more.
        long limit = 60L * 60 * 30 * Math.Max(1, climbs);
        while (!player.Done)
        {
            player.Tick();
            if (player.Done) break;
            beforeStep?.Invoke();
            game.Host.Update(PhysicsWorld.FixedStep);
            if (player.Frames > limit)
            {
                stuck = $"Climb autoplay stopped: the climbs took too long after climb {player.Climbs.Count}.";
                break;
            }
        }
        clock.Stop();
        game.Log.Flush();
        return new ClimbReport(player.Climbs, clock.Elapsed, stuck);
    }
}

/// <summary>What a climb autoplay session played: every climb, the scores and how fast it went.</summary>
public sealed class ClimbReport(IReadOnlyList<ClimbRecord> climbs, TimeSpan elapsed, string? stopped)
{
    public IReadOnlyList<ClimbRecord> Climbs { get; } = climbs;
    public TimeSpan Elapsed { get; } = elapsed;
    public string? Stopped { get; } = stopped;

    public string Summary()
    {
        if (Climbs.Count == 0) return Stopped ?? "climbs: none played";
        var scores = Climbs.Select(c => c.Score).OrderBy(s => s).ToArray();
        double mean = scores.Average();
        int median = scores[scores.Length / 2];
        int crashes = Climbs.Count(c => c.Crashed);
        string line = $"climbs: {Climbs.Count}, score mean {mean:0.0} median {median} best {scores[^1]} total {scores.Sum()}, " +
            $"crashed {crashes}, fell {Climbs.Count - crashes}, in {Elapsed.TotalSeconds:0.00} s";
        return Stopped == null ? line : line + Environment.NewLine + Stopped;
    }
}
