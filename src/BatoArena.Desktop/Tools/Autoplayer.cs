using BatoArena.Duel;
using System.Diagnostics;
using System.Text;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Platform;
using BatoArena.Core;

namespace BatoArena.Desktop.Tools;

/// <summary>One finished duel of an autoplay session.</summary>
public sealed record DuelRecord(
    int Number,
    bool Won,
    int Turns,
    int Coins,
    int RatingChange,
    Fighter Player,
    Fighter Opponent,
    int OpponentLevel)
{
    public override string ToString() =>
        $"duel {Number}: {(Won ? "WIN " : "LOSS")} in {Turns} turns, coins {Coins}, rating {(RatingChange > 0 ? "+" : "")}{RatingChange}, " +
        $"{Player.DisplayName} ({Player.Class}) vs {Opponent.DisplayName} ({Opponent.Class}) level {OpponentLevel}";
}

/// <summary>
/// Plays duels by itself, as a player would: the battle control in the menu, a card each turn (now and then
/// none, now and then a change of mind), the end-turn control or the countdown running out, then badge,
/// board and home. Call <see cref="Tick"/> once a frame in the window, or between event steps headless.
/// </summary>
public sealed class Autoplayer
{
    private readonly HeadlessGame game;
    private readonly ScreenView screens;
    private readonly MenuView menu;
    private readonly DuelView duel;
    private readonly Random chance;
    private readonly int duelsWanted;
    // Every finished duel, when the session keeps them; a long balance run keeps only the tally.
    private readonly List<DuelRecord>? records;
    private readonly AutoplayTally tally = new();

    // What the player has in mind for the current turn.
    private bool turnPlanned;
    private int plannedCard;          // 0 rock, 1 paper, 2 scissors, -1 none
    private int secondThought;        // a card picked instead a moment later, or -1
    private bool letTimerRunOut;
    private double pickAt, changeAt, endAt;

    // The duel under way.
    private bool inDuel;
    private bool opponentSeen;
    private int playerIndex, opponentIndex, opponentLevel;
    private double idleSince;
    private double nextActionAt;
    private int menuTarget = -1;
    private bool upgradeTried;

    /// <summary>Seconds of game time a player takes to think before a tap.</summary>
    public float ThinkMin { get; set; } = 0.35f;
    public float ThinkMax { get; set; } = 1.2f;
    /// <summary>Chance that a turn is left without a pick.</summary>
    public double NoPickChance { get; set; } = 0.1;
    /// <summary>Chance that the countdown ends the turn instead of the end-turn control.</summary>
    public double TimeOutChance { get; set; } = 0.15;
    /// <summary>Chance that the first pick of a turn is changed for another.</summary>
    public double ChangeChance { get; set; } = 0.1;
    /// <summary>Whether the player buys, upgrades and changes fighters between duels (else it always fights with the one shown).</summary>
    public bool Shop { get; set; } = true;
    /// <summary>Chance of buying the cheapest affordable fighter, and of trying an upgrade, on a visit to the menu.</summary>
    public double BuyChance { get; set; } = 0.8;
    public double UpgradeChance { get; set; } = 0.3;

    public Autoplayer(HeadlessGame game, int duels, int seed, bool keepDuels = true)
    {
        this.game = game;
        screens = game.Screens;
        menu = game.Menu;
        duel = game.Duel;
        duelsWanted = Math.Max(0, duels);
        chance = new Random(seed);
        if (keepDuels) records = new();
        idleSince = game.Time;
    }

    /// <summary>Every duel asked for has been played to the menu.</summary>
    public bool Done => tally.Count >= duelsWanted;
    /// <summary>The finished duels, when they are kept (else none).</summary>
    public IReadOnlyList<DuelRecord> Duels => (IReadOnlyList<DuelRecord>?)records ?? Array.Empty<DuelRecord>();
    /// <summary>Duels and wins so far by class pairing.</summary>
    public AutoplayTally Tally => tally;
    /// <summary>Raised at the end of every duel, with its record.</summary>
    public event Action<DuelRecord>? DuelFinished;
    /// <summary>One line per finished duel: result, turns, coins, rating change, opponent and its level.</summary>
    public event Action<string>? DuelLine;

    /// <summary>Seconds of game time until the autoplayer wants to act again (0 when it would act now).</summary>
    public double NextActionIn => Math.Max(0, nextActionAt - game.Time);

    /// <summary>Game time with nothing of a duel going on; a scene that stops answering shows here.</summary>
    public double StuckFor => game.Time - idleSince;

    public void Tick()
    {
        if (Done) return;
        double now = game.Time;
        nextActionAt = double.PositiveInfinity;

        // A notice about the save is read and closed, as a player would (it covers everything else).
        if (screens.SaveNotice)
        {
            if (Ready(now)) Tap("saveNoticeOk");
            return;
        }

        // A first start asks for a name (whenever the sign-in answers): give one, as a new player would.
        if (screens.NameWindow)
        {
            if (Ready(now)) NameThePlayer();
            return;
        }

        if (screens.ResultBoard)
        {
            if (Ready(now) && game.CanPress(Home)) FinishDuel();
            return;
        }
        if (screens.ResultBadge is { } badge)
        {
            if (duel.ReadyToGoHome && Ready(now) && game.CanPress(badge)) Tap(badge);
            return;
        }
        if (duel.OnScreen)
        {
            PlayTurn(now);
            return;
        }
        if (!inDuel && Ready(now)) InMenu();
    }

    public const string AutoplayName = "Autoplayer";

    // The controls it presses, by the names a tester's script uses.
    private const string Home = "homeButton", EndTurn = "endTurn", Battle = "battleButton";

    private void NameThePlayer()
    {
        if (screens.NameEntry.Length == 0) screens.TypeName(AutoplayName);
        if (game.CanPress("submitName")) Tap("submitName");
        else nextPlannedTap = double.PositiveInfinity;
    }

    /// <summary>In the menu: take a bonus bag, now and then buy or upgrade a fighter, choose one, and go to battle.</summary>
    private void InMenu()
    {
        // An advertisement covers the menu until its close control appears.
        if (screens.Advertisement)
        {
            if (game.CanPress("adClose")) Tap("adClose");
            return;
        }
        if (PressBonusBag()) return;

        if (screens.UpgradeBox)
        {
            bool affordable = game.Prefs.GetInt(PrefKeys.CurrentMoney) >= menu.UpgradePrice;
            Tap(affordable ? "upgradeConfirm" : "upgradeCancel");
            if (!affordable || !screens.UpgradeBox) upgradeTried = true;
            return;
        }

        if (Shop)
        {
            if (menuTarget < 0) menuTarget = ChooseFighter();
            int shown = menu.ShownFighter;
            if (shown != menuTarget)
            {
                Tap(shown < menuTarget ? "rightArrow" : "leftArrow");
                return;
            }
            var f = Roster.All[shown];
            if (game.Prefs.GetInt(f.OwnedKey) != 1)
            {
                if (game.Prefs.GetInt(PrefKeys.CurrentMoney) >= f.Price && game.CanPress("buy_button")) Tap("buy_button");
                else menuTarget = 0;
                return;
            }
            if (!upgradeTried && chance.NextDouble() < UpgradeChance && game.CanPress("upgradeButton"))
            {
                Tap("upgradeButton");
                if (!screens.UpgradeBox) upgradeTried = true;
                return;
            }
            upgradeTried = true;
        }

        if (game.CanPress(Battle))
        {
            playerIndex = menu.ShownFighter;
            inDuel = true;
            opponentSeen = false;
            turnPlanned = false;
            menuTarget = -1;
            upgradeTried = false;
            Tap(Battle);
        }
        else if (Shop)
        {
            // The shown fighter cannot fight (not owned): go back to one that can.
            menuTarget = 0;
        }
    }

    /// <summary>The cheapest fighter the wallet can buy, most of the time; otherwise any owned fighter.</summary>
    private int ChooseFighter()
    {
        int money = game.Prefs.GetInt(PrefKeys.CurrentMoney);
        int cheapest = -1;
        for (int i = 0; i < Roster.Count; i++)
        {
            var f = Roster.All[i];
            if (game.Prefs.GetInt(f.OwnedKey) == 1 || f.Price > money) continue;
            if (cheapest < 0 || f.Price < Roster.All[cheapest].Price) cheapest = i;
        }
        if (cheapest >= 0 && chance.NextDouble() < BuyChance) return cheapest;
        int owned = 0;
        for (int i = 0; i < Roster.Count; i++) if (game.Prefs.GetInt(Roster.All[i].OwnedKey) == 1) owned++;
        int pick = chance.Next(Math.Max(1, owned));
        for (int i = 0; i < Roster.Count; i++)
            if (game.Prefs.GetInt(Roster.All[i].OwnedKey) == 1 && pick-- == 0) return i;
        return 0;
    }

    private void PlayTurn(double now)
    {
        idleSince = now;
        if (!opponentSeen)
        {
            opponentSeen = true;
            opponentIndex = duel.Opponent;
            opponentLevel = duel.OpponentLevel;
        }

        if (duel.TurnEnding)
        {
            turnPlanned = false;
            return;
        }
        if (!duel.EndTurnShown) return;

        if (!turnPlanned)
        {
            turnPlanned = true;
            plannedCard = chance.NextDouble() < NoPickChance ? -1 : chance.Next(3);
            secondThought = plannedCard >= 0 && chance.NextDouble() < ChangeChance ? (plannedCard + 1 + chance.Next(2)) % 3 : -1;
            letTimerRunOut = chance.NextDouble() < TimeOutChance;
            pickAt = now + Think();
            changeAt = secondThought >= 0 ? pickAt + Think() : pickAt;
            endAt = letTimerRunOut ? double.PositiveInfinity : changeAt + Think();
        }

        if (plannedCard >= 0 && now >= pickAt)
        {
            TapCard(plannedCard);
            plannedCard = -1;
        }
        if (secondThought >= 0 && now >= changeAt)
        {
            TapCard(secondThought);
            secondThought = -1;
        }
        if (plannedCard < 0 && secondThought < 0 && now >= endAt)
        {
            if (game.CanPress(EndTurn)) Tap(EndTurn);
            endAt = double.PositiveInfinity;
        }

        nextActionAt = plannedCard >= 0 ? pickAt : secondThought >= 0 ? changeAt : endAt;
    }

    private void TapCard(int card)
    {
        string control = card == 0 ? "card_rock" : card == 1 ? "card_paper" : "card_scissor";
        if (game.CanPress(control)) Tap(control);
    }

    private bool PressBonusBag()
    {
        if (menu.BonusBag is not { } bag) return false;
        Tap(bag);
        return true;
    }

    private void FinishDuel()
    {
        var record = new DuelRecord(
            tally.Count + 1,
            duel.PlayerWon,
            game.Prefs.GetInt(PrefKeys.FirstRound),
            duel.Coins,
            duel.RatingChange,
            Roster.All[Math.Clamp(playerIndex, 0, Roster.Count - 1)],
            Roster.All[Math.Clamp(opponentIndex, 0, Roster.Count - 1)],
            opponentLevel);
        Tap(Home);
        records?.Add(record);
        tally.Add(record);
        inDuel = false;
        idleSince = game.Time;
        DuelFinished?.Invoke(record);
        DuelLine?.Invoke(record.ToString());
    }

    private bool Ready(double now)
    {
        if (double.IsPositiveInfinity(nextPlannedTap)) nextPlannedTap = now + Think();
        if (now >= nextPlannedTap) return true;
        nextActionAt = nextPlannedTap;
        return false;
    }

    private double nextPlannedTap = double.PositiveInfinity;

    private void Tap(string node)
    {
        game.Press(node);
        nextPlannedTap = double.PositiveInfinity;
    }

    private double Think() => ThinkMin + chance.NextDouble() * (ThinkMax - ThinkMin);

    /// <summary>
    /// Plays <paramref name="duels"/> duels without a window in simulated time, stepping from one event
    /// to the next, and reports every duel, the wins by class pairing and the speed.
    /// </summary>
    public static AutoplayReport RunHeadless(GameOptions options, int duels, Action<string>? onLine = null, bool keepDuels = true)
    {
        using var game = HeadlessGame.Start(options);
        return RunHeadless(game, duels, options.Seed ?? 0, onLine, keepDuels: keepDuels);
    }

    /// <summary>
    /// The same on a game started elsewhere (the desktop's, with its own services); the game is left open.
    /// <paramref name="beforeStep"/> runs before game time moves on (a game on a real server waits there for its answers).
    /// </summary>
    public static AutoplayReport RunHeadless(HeadlessGame game, int duels, int seed, Action<string>? onLine = null, Action? beforeStep = null, bool keepDuels = true) =>
        Play(game, duels, seed, onLine == null ? null : r => onLine(r.ToString()), keepDuels, beforeStep);

    /// <summary>The same, handing each duel's record to <paramref name="onDuel"/> as it ends.</summary>
    public static AutoplayReport Play(HeadlessGame game, int duels, int seed, Action<DuelRecord>? onDuel, bool keepDuels, Action? beforeStep = null, Action<Autoplayer>? setup = null)
    {
        var player = new Autoplayer(game, duels, seed, keepDuels);
        if (onDuel != null) player.DuelFinished += onDuel;
        setup?.Invoke(player);
        var clock = Stopwatch.StartNew();
        string? stuck = null;
        while (!player.Done)
        {
            player.Tick();
            if (player.Done) break;
            double step = Math.Min(game.Host.TimeToNextEvent(), player.NextActionIn);
            if (double.IsPositiveInfinity(step)) step = 0.5;
            beforeStep?.Invoke();
            game.Host.Update(step);
            if (player.StuckFor > 600)
            {
                stuck = $"Autoplay stopped: nothing happened for {player.StuckFor:0} s of game time after duel {player.Duels.Count}.";
                break;
            }
        }
        clock.Stop();
        game.Log.Flush();
        return new AutoplayReport(player.Duels, player.Tally, clock.Elapsed, stuck);
    }
}

/// <summary>Duels and wins by player class against opponent class, counted as the duels end.</summary>
public sealed class AutoplayTally
{
    /// <summary>Duels and wins, indexed [player class, opponent class].</summary>
    public int[,] Played { get; } = new int[3, 3];
    public int[,] Wins { get; } = new int[3, 3];
    public int Count { get; private set; }
    public int TotalWins { get; private set; }

    public void Add(DuelRecord d)
    {
        int p = (int)d.Player.Class, o = (int)d.Opponent.Class;
        Played[p, o]++;
        Count++;
        if (!d.Won) return;
        Wins[p, o]++;
        TotalWins++;
    }

    public void Add(AutoplayTally other)
    {
        for (int p = 0; p < 3; p++)
            for (int o = 0; o < 3; o++)
            {
                Played[p, o] += other.Played[p, o];
                Wins[p, o] += other.Wins[p, o];
            }
        Count += other.Count;
        TotalWins += other.TotalWins;
    }
}

/// <summary>What an autoplay session played: the duels (when kept), wins by player class against opponent class, speed.</summary>
public sealed class AutoplayReport
{
    private static readonly CharacterClass[] Classes = { CharacterClass.Tank, CharacterClass.Fighter, CharacterClass.Mage };
    private readonly AutoplayTally tally;

    public AutoplayReport(IReadOnlyList<DuelRecord> duels, AutoplayTally tally, TimeSpan elapsed, string? stopped = null)
    {
        Duels = duels;
        this.tally = tally;
        Elapsed = elapsed;
        Stopped = stopped;
    }

    /// <summary>Every duel, when the session kept them.</summary>
    public IReadOnlyList<DuelRecord> Duels { get; }
    public TimeSpan Elapsed { get; }
    /// <summary>Why the session ended early, or null.</summary>
    public string? Stopped { get; }
    /// <summary>Duels and wins, indexed [player class, opponent class].</summary>
    public AutoplayTally Tally => tally;
    public int[,] Played => tally.Played;
    public int[,] Wins => tally.Wins;
    public int Count => tally.Count;
    public int TotalWins => tally.TotalWins;
    public double DuelsPerSecond => Elapsed.TotalSeconds > 0 ? Count / Elapsed.TotalSeconds : double.PositiveInfinity;

    public IEnumerable<string> Lines { get { foreach (var d in Duels) yield return d.ToString(); } }

    /// <summary>The summary: wins by player class against opponent class, then the totals and the speed.</summary>
    public string Summary()
    {
        var sb = new StringBuilder();
        sb.AppendLine("wins by player class against opponent class:");
        sb.Append("             ");
        foreach (var o in Classes) sb.Append($"vs {o,-16}");
        sb.AppendLine();
        foreach (var p in Classes)
        {
            sb.Append($"  {p,-10} ");
            foreach (var o in Classes)
            {
                int n = Played[(int)p, (int)o], w = Wins[(int)p, (int)o];
                string cell = n == 0 ? "-" : $"{w}/{n} ({NumberFormat.Whole(100.0 * w / n)}%)";
                sb.Append($"   {cell,-16}");
            }
            sb.AppendLine();
        }
        int total = Count, wins = TotalWins;
        sb.AppendLine($"duels {total}, won {wins}, lost {total - wins}");
        if (Stopped != null) sb.AppendLine(Stopped);
        sb.Append($"{DuelsPerSecond:0} duels per second ({Elapsed.TotalSeconds:0.00} s)");
        return sb.ToString();
    }
}
