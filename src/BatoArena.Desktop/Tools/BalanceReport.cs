using System.Globalization;
using System.Net;
using System.Text;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Duel;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tools;

/// <summary>One duel of the balance report: who fought whom at which level, how long, and what their strikes did.</summary>
public sealed record DuelStats(
    int Band, int Player, int Opponent, int OpponentLevel, bool Won, int Turns,
    float PlayerDamage, float OpponentDamage, int PlayerHits, int PlayerCrits, int OpponentHits, int OpponentCrits,
    int PlayerAdvantaged, int PlayerHindered);

/// <summary>Where a player who buys and upgrades by the autoplayer's rule stands after each duel.</summary>
public sealed record ProgressPoint(int Duel, int Coins, int Owned, double MeanLevel, int Rating);

/// <summary>
/// The balance report: duels of every fighter at a few levels against the opponents the game draws for them, spread
/// over all cores (each game its own seed, so the figures depend on the seed and the count, not on the threads), and
/// one player's progress over a run of duels; written as pictures, a CSV beside each, and a page that says what each
/// picture shows.
/// </summary>
public static class BalanceReport
{
    /// <summary>The levels the fighters are taken to; the opponent's level follows the player's.</summary>
    public static readonly int[] Bands = { 1, 5, 10 };
    /// <summary>Fighters by class, in the order of the triangle: Tank beats Fighter, Fighter beats Mage, Mage beats Tank.</summary>
    public static readonly CharacterClass[] Classes = { CharacterClass.Tank, CharacterClass.Fighter, CharacterClass.Mage };
    /// <summary>The longest progress a report follows (one player, one game: it cannot be spread).</summary>
    public const int MostProgressDuels = 600;

    /// <summary>The roster sorted by class (Tanks, Fighters, Mages), roster order within a class.</summary>
    public static IReadOnlyList<Fighter> ByClass { get; } = Classes.SelectMany(c => Roster.All.Where(f => f.Class == c)).ToArray();

    /// <summary>Whether the first class beats the second in the triangle (1), loses to it (-1), or neither (0).</summary>
    public static int Edge(CharacterClass a, CharacterClass b) =>
        a == b ? 0 : (a, b) is (CharacterClass.Tank, CharacterClass.Fighter) or (CharacterClass.Fighter, CharacterClass.Mage) or (CharacterClass.Mage, CharacterClass.Tank) ? 1 : -1;

    /// <summary>What a report run gathered.</summary>
    public sealed class Results
    {
        public List<DuelStats> Duels { get; } = new();
        public List<ProgressPoint> Progress { get; } = new();
        public AutoplayTally Tally { get; } = new();
        public string? Stopped { get; set; }
    }

    private sealed record Unit(List<DuelStats> Duels, List<ProgressPoint> Progress, List<DuelRecord> Records, string? Stopped);

    /// <summary>
    /// Plays the report's duels: <paramref name="duels"/> spread over every fighter and level band, then a player's
    /// progress. <paramref name="options"/> makes a game's options from its seed.
    /// </summary>
    public static Results Play(int duels, int seed, int threads, Func<int, GameOptions> options, Action<DuelRecord>? onDuel = null)
    {
        int cells = Bands.Length * Roster.Count;
        int perCell = Math.Max(1, duels / cells);
        int extra = Math.Max(0, duels - perCell * cells);
        int progress = Math.Min(Math.Max(1, duels), MostProgressDuels);
        var units = BalanceRun.Each(cells + 1, seed, threads, (g, gameSeed) =>
            g < cells
                ? Fighting(options(gameSeed), Bands[g / Roster.Count], g % Roster.Count, perCell + (g < extra ? 1 : 0), gameSeed)
                : Progressing(options(gameSeed), progress, gameSeed));
        var results = new Results();
        foreach (var u in units)
        {
            results.Duels.AddRange(u.Duels);
            results.Progress.AddRange(u.Progress);
            results.Stopped ??= u.Stopped;
        }
        // The figures and the lines follow the units' order, whichever thread played them.
        int number = 0;
        for (int g = 0; g < cells; g++)
            foreach (var r in units[g].Records)
            {
                results.Tally.Add(r);
                onDuel?.Invoke(r with { Number = ++number });
            }
        return results;
    }

    /// <summary>A veteran player with one fighter at a band's level, fighting the opponents the game draws.</summary>
    private static Unit Fighting(GameOptions options, int level, int fighter, int duels, int seed)
    {
        using var game = HeadlessGame.Start(options, startScene: false);
        var f = Roster.All[fighter];
        using (game.Prefs.Batch())
        {
            // The introduction is over, so no scripted help but the game's own for a losing streak.
            game.Prefs[PrefKeys.Trial] = 10;
            game.Prefs[PrefKeys.FirstBattle] = 10;
            game.Prefs[f.OwnedKey] = 1;
            game.Prefs[f.LevelKey] = level;
        }
        game.Host.StartScene();
        game.Host.Update(0);
        var menu = game.Menu;
        for (int i = 0; i < 40 && menu.ShownFighter != fighter; i++)
        {
            game.Press(menu.ShownFighter < fighter ? "rightArrow" : "leftArrow");
            game.Advance(0.4);
        }
        var stats = new List<DuelStats>(duels);
        var records = new List<DuelRecord>(duels);
        var strikes = new StrikeCount();
        foreach (var c in game.Host.Components.OfType<playerScript>()) c.Struck += strikes.Add;
        var report = Autoplayer.Play(game, duels, seed, r =>
        {
            records.Add(r);
            stats.Add(strikes.Duel(level, r));
        }, keepDuels: false, setup: p => p.Shop = false);
        return new Unit(stats, new List<ProgressPoint>(), records, report.Stopped);
    }

    /// <summary>A new player who buys and upgrades by the autoplayer's rule, followed duel by duel.</summary>
    private static Unit Progressing(GameOptions options, int duels, int seed)
    {
        using var game = HeadlessGame.Start(options);
        var points = new List<ProgressPoint>(duels);
        int rating = 0;
        var report = Autoplayer.Play(game, duels, seed, r =>
        {
            rating += r.RatingChange;
            int owned = 0, levels = 0;
            foreach (var f in Roster.All)
            {
                if (game.Prefs.GetInt(f.OwnedKey) != 1) continue;
                owned++;
                levels += Math.Max(1, game.Prefs.GetInt(f.LevelKey));
            }
            // Told once the duel's coins are paid at the return home.
            points.Add(new ProgressPoint(r.Number, game.Prefs.GetInt(PrefKeys.CurrentMoney), owned, owned == 0 ? 0 : (double)levels / owned, rating));
        }, keepDuels: false);
        return new Unit(new List<DuelStats>(), points, new List<DuelRecord>(), report.Stopped);
    }

    /// <summary>The strikes of the duel under way, both ways.</summary>
    private sealed class StrikeCount
    {
        private float playerDamage, opponentDamage;
        private int playerHits, playerCrits, opponentHits, opponentCrits, advantaged, hindered;

        public void Add(bool byOpponent, Strike s)
        {
            if (byOpponent)
            {
                opponentDamage += s.Amount;
                opponentHits++;
                if (s.Critical) opponentCrits++;
                return;
            }
            playerDamage += s.Amount;
            playerHits++;
            if (s.Critical) playerCrits++;
            if (s.Advantage == HitAdvantage.Add) advantaged++;
            if (s.Advantage == HitAdvantage.Reduce) hindered++;
        }

        public DuelStats Duel(int band, DuelRecord r)
        {
            var d = new DuelStats(band, r.Player.Index, r.Opponent.Index, r.OpponentLevel, r.Won, r.Turns,
                playerDamage, opponentDamage, playerHits, playerCrits, opponentHits, opponentCrits, advantaged, hindered);
            playerDamage = opponentDamage = 0;
            playerHits = playerCrits = opponentHits = opponentCrits = advantaged = hindered = 0;
            return d;
        }
    }

    // ---- the figures ----

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private static string F(double v) => v.ToString("0.####", Invariant);
    private static string Percent(int wins, int duels) => duels == 0 ? "-" : NumberFormat.Whole(100.0 * wins / duels) + "%";

    /// <summary>Win rates of a band: [player row in <see cref="ByClass"/> order, opponent column], NaN where no duel was played.</summary>
    public static (double[,] Rate, int[,] Duels) Matrix(IEnumerable<DuelStats> duels, int band)
    {
        var played = new int[Roster.Count, Roster.Count];
        var won = new int[Roster.Count, Roster.Count];
        var row = new int[Roster.Count];
        for (int i = 0; i < ByClass.Count; i++) row[ByClass[i].Index] = i;
        foreach (var d in duels)
        {
            if (d.Band != band) continue;
            played[row[d.Player], row[d.Opponent]]++;
            if (d.Won) won[row[d.Player], row[d.Opponent]]++;
        }
        var rate = new double[Roster.Count, Roster.Count];
        for (int p = 0; p < Roster.Count; p++)
            for (int o = 0; o < Roster.Count; o++)
                rate[p, o] = played[p, o] == 0 ? double.NaN : 100.0 * won[p, o] / played[p, o];
        return (rate, played);
    }

    /// <summary>Writes the pictures, their CSVs and the page; returns the page's path and its figures, each with its line.</summary>
    public static (string Index, IReadOnlyList<(string Name, string Line)> Figures) Write(Results r, string dir, int seed)
    {
        Directory.CreateDirectory(dir);
        var page = new ReportPage("Bato Arena: balance report", $"{r.Duels.Count} duels of every fighter at levels {string.Join(", ", Bands)}, seed {seed}; a player's progress over {r.Progress.Count} duels.");

        foreach (int band in Bands)
        {
            var (rate, played) = Matrix(r.Duels, band);
            string name = $"matrix-level-{band}";
            var csv = new StringBuilder("player,player_class,opponent,opponent_class,duels,wins,win_rate\n");
            for (int p = 0; p < Roster.Count; p++)
                for (int o = 0; o < Roster.Count; o++)
                {
                    int n = played[p, o];
                    csv.Append($"{ByClass[p].Key},{ByClass[p].Class},{ByClass[o].Key},{ByClass[o].Class},{n},{(n == 0 ? 0 : NumberFormat.Whole(rate[p, o] * n / 100))},{(n == 0 ? "" : F(rate[p, o] / 100))}\n");
                }
            File.WriteAllText(Path.Combine(dir, name + ".csv"), csv.ToString());
            ReportCharts.Matrix(rate, $"Win rate, player against opponent, level {band}", Path.Combine(dir, name + ".png"));
            var inBand = r.Duels.Where(d => d.Band == band).ToList();
            var best = Pairings(inBand).OrderByDescending(x => x.Rate).ThenBy(x => x.Name, StringComparer.Ordinal).FirstOrDefault();
            var worst = Pairings(inBand).OrderBy(x => x.Rate).ThenBy(x => x.Name, StringComparer.Ordinal).FirstOrDefault();
            page.Add(name, $"At level {band} the player wins {Percent(inBand.Count(d => d.Won), inBand.Count)} of {inBand.Count} duels; " +
                (best == null ? "" : $"the best fighter is {best.Name} ({NumberFormat.Whole(best.Rate)}%), the worst {worst!.Name} ({NumberFormat.Whole(worst.Rate)}%). ") +
                "Rows are the player's fighter, columns the opponent's, grouped Tank, Fighter, Mage; a green frame holds the pairings the player's class beats, a red one those it loses to.");
        }

        // Class against class, over every band: the same figures as the table the run prints.
        var classes = new StringBuilder("player_class,opponent_class,duels,wins,win_rate\n");
        var classRate = new double[3, 3];
        foreach (var p in Classes)
            foreach (var o in Classes)
            {
                int n = r.Tally.Played[(int)p, (int)o], w = r.Tally.Wins[(int)p, (int)o];
                classRate[Array.IndexOf(Classes, p), Array.IndexOf(Classes, o)] = n == 0 ? double.NaN : 100.0 * w / n;
                classes.Append($"{p},{o},{n},{w},{(n == 0 ? "" : F((double)w / n))}\n");
            }
        File.WriteAllText(Path.Combine(dir, "classes.csv"), classes.ToString());
        ReportCharts.Classes(classRate, Path.Combine(dir, "classes.png"));
        string Rate(CharacterClass a, CharacterClass b) => Percent(r.Tally.Wins[(int)a, (int)b], r.Tally.Played[(int)a, (int)b]);
        bool holds = Classes.All(a => Classes.Where(b => Edge(a, b) == 1).All(b => r.Tally.Played[(int)a, (int)b] > 0 && 2 * r.Tally.Wins[(int)a, (int)b] > r.Tally.Played[(int)a, (int)b]));
        page.Add("classes", $"Tank against Fighter wins {Rate(CharacterClass.Tank, CharacterClass.Fighter)}, Fighter against Mage {Rate(CharacterClass.Fighter, CharacterClass.Mage)}, " +
            $"Mage against Tank {Rate(CharacterClass.Mage, CharacterClass.Tank)}: {(holds ? "the triangle holds, each class beats the one it should" : "the triangle does not hold everywhere")}.");

        // How long duels last, and what a turn deals.
        int maxTurns = r.Duels.Count == 0 ? 1 : r.Duels.Max(d => d.Turns);
        var turns = new double[maxTurns + 1];
        foreach (var d in r.Duels) turns[d.Turns]++;
        File.WriteAllText(Path.Combine(dir, "turns.csv"), "turns,duels\n" + string.Concat(Enumerable.Range(0, turns.Length).Select(t => $"{t},{turns[t]}\n")));
        ReportCharts.Histogram(Enumerable.Range(0, turns.Length).Select(t => (double)t).ToArray(), new[] { ("duels", turns) }, 1, "Duel length", "turns", "duels", Path.Combine(dir, "turns.png"));
        var lengths = r.Duels.Select(d => (double)d.Turns).OrderBy(x => x).ToList();
        page.Add("turns", lengths.Count == 0 ? "No duel was played." : $"A duel lasts {NumberFormat.Whole(Median(lengths))} turns in the median, from {lengths[0]:0} to {lengths[^1]:0}.");

        var mine = r.Duels.Where(d => d.Turns > 0).Select(d => (double)d.PlayerDamage / d.Turns).ToList();
        var theirs = r.Duels.Where(d => d.Turns > 0).Select(d => (double)d.OpponentDamage / d.Turns).ToList();
        double top = Math.Max(1, mine.Concat(theirs).DefaultIfEmpty(1).Max());
        double width = Math.Max(1, Math.Ceiling(top / 30));
        int bins = (int)Math.Ceiling(top / width) + 1;
        double[] Bin(List<double> xs) { var c = new double[bins]; foreach (var x in xs) c[(int)(x / width)]++; return c; }
        var mineBins = Bin(mine);
        var theirBins = Bin(theirs);
        File.WriteAllText(Path.Combine(dir, "damage.csv"), "damage_per_turn_from,damage_per_turn_to,player_duels,opponent_duels\n" +
            string.Concat(Enumerable.Range(0, bins).Select(b => $"{F(b * width)},{F((b + 1) * width)},{mineBins[b]},{theirBins[b]}\n")));
        ReportCharts.Histogram(Enumerable.Range(0, bins).Select(b => (b + 0.5) * width).ToArray(), new[] { ("player", mineBins), ("opponent", theirBins) }, width,
            "Damage per turn", "damage per turn of the duel", "duels", Path.Combine(dir, "damage.png"));
        page.Add("damage", mine.Count == 0 ? "No duel was played." :
            $"The player deals {NumberFormat.Whole(Median(mine.OrderBy(x => x).ToList()))} damage a turn in the median duel, the opponent {NumberFormat.Whole(Median(theirs.OrderBy(x => x).ToList()))} (turns without a strike count too).");

        // Critical hits and class advantage by fighter.
        var fighters = new StringBuilder("fighter,class,duels,wins,win_rate,strikes,critical,critical_rate,advantaged,advantaged_rate,hindered,hindered_rate\n");
        var critRates = new double[Roster.Count];
        var advRates = new double[Roster.Count];
        var hinderRates = new double[Roster.Count];
        for (int i = 0; i < ByClass.Count; i++)
        {
            var f = ByClass[i];
            var his = r.Duels.Where(d => d.Player == f.Index).ToList();
            int hits = his.Sum(d => d.PlayerHits), crits = his.Sum(d => d.PlayerCrits), adv = his.Sum(d => d.PlayerAdvantaged), hin = his.Sum(d => d.PlayerHindered), wins = his.Count(d => d.Won);
            critRates[i] = hits == 0 ? 0 : 100.0 * crits / hits;
            advRates[i] = hits == 0 ? 0 : 100.0 * adv / hits;
            hinderRates[i] = hits == 0 ? 0 : 100.0 * hin / hits;
            fighters.Append($"{f.Key},{f.Class},{his.Count},{wins},{(his.Count == 0 ? "" : F((double)wins / his.Count))},{hits},{crits},{(hits == 0 ? "" : F((double)crits / hits))},{adv},{(hits == 0 ? "" : F((double)adv / hits))},{hin},{(hits == 0 ? "" : F((double)hin / hits))}\n");
        }
        File.WriteAllText(Path.Combine(dir, "fighters.csv"), fighters.ToString());
        ReportCharts.ByFighter(ByClass.Select(f => f.DisplayName).ToArray(), new[] { ("critical", critRates), ("with advantage", advRates), ("against advantage", hinderRates) }, Path.Combine(dir, "fighters.png"));
        int allHits = r.Duels.Sum(d => d.PlayerHits);
        page.Add("fighters", allHits == 0 ? "No strike was made." :
            $"{NumberFormat.Whole(100.0 * r.Duels.Sum(d => d.PlayerCrits) / allHits)}% of the player's strikes are critical (from {NumberFormat.Whole(critRates.Min())}% to {NumberFormat.Whole(critRates.Max())}% by fighter); " +
            $"{NumberFormat.Whole(100.0 * r.Duels.Sum(d => d.PlayerAdvantaged) / allHits)}% strike with the class advantage and {NumberFormat.Whole(100.0 * r.Duels.Sum(d => d.PlayerHindered) / allHits)}% against it.");

        // One player's progress.
        var progress = new StringBuilder("duel,coins,owned,mean_level,rating\n");
        foreach (var p in r.Progress) progress.Append($"{p.Duel},{p.Coins},{p.Owned},{F(p.MeanLevel)},{p.Rating}\n");
        File.WriteAllText(Path.Combine(dir, "progression.csv"), progress.ToString());
        ReportCharts.Progress(r.Progress, Path.Combine(dir, "progression.png"));
        var last = r.Progress.LastOrDefault();
        page.Add("progression", last == null ? "No duel was played." :
            $"A new player who buys the cheapest fighter the wallet pays for and now and then upgrades has, after {last.Duel} duels, {last.Coins} coins, {last.Owned} fighters at a mean level of {last.MeanLevel:0.0} and a rating of {last.Rating}.");

        return (page.Write(dir), page.Figures);
    }

    private sealed record Pairing(string Name, double Rate);

    /// <summary>Each fighter's win rate in a band (fighters with at least one duel).</summary>
    private static IEnumerable<Pairing> Pairings(List<DuelStats> duels) =>
        duels.GroupBy(d => d.Player).Select(g => new Pairing(Roster.All[g.Key].DisplayName, 100.0 * g.Count(d => d.Won) / g.Count()));

    public static double Median(IReadOnlyList<double> sorted) =>
        sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    // ---- the climb ----

    /// <summary>The climb's report: the scores and where the climbs end (the obstacle, the height).</summary>
    public static string WriteClimbs(IReadOnlyList<ClimbRecord> climbs, string dir, int seed)
    {
        Directory.CreateDirectory(dir);
        var page = new ReportPage("Bato Arena: climb report", $"{climbs.Count} climbs by the planning rule, seed {seed}.");
        var csv = new StringBuilder("climb,score,height,taps,seconds,end,obstacle\n");
        foreach (var c in climbs) csv.Append($"{c.Number},{c.Score},{F(c.Height)},{c.Taps},{F(c.Seconds)},{(c.Crashed ? "crashed" : "fell")},{ObstacleOf(c)}\n");
        File.WriteAllText(Path.Combine(dir, "climbs.csv"), csv.ToString());

        int best = climbs.Count == 0 ? 0 : climbs.Max(c => c.Score);
        var scores = new double[best + 1];
        foreach (var c in climbs) scores[c.Score]++;
        File.WriteAllText(Path.Combine(dir, "scores.csv"), "score,climbs\n" + string.Concat(Enumerable.Range(0, scores.Length).Select(s => $"{s},{scores[s]}\n")));
        ReportCharts.Histogram(Enumerable.Range(0, scores.Length).Select(s => (double)s).ToArray(), new[] { ("climbs", scores) }, 1, "Climb scores", "score", "climbs", Path.Combine(dir, "scores.png"));
        var sorted = climbs.Select(c => (double)c.Score).OrderBy(x => x).ToList();
        page.Add("scores", climbs.Count == 0 ? "No climb was played." : $"The median climb scores {NumberFormat.Whole(Median(sorted))}, the best {best}.");

        var ends = climbs.GroupBy(ObstacleOf).Select(g => (Name: g.Key, Count: g.Count(), Height: Median(g.Select(c => (double)c.Height).OrderBy(x => x).ToList())))
            .OrderByDescending(e => e.Count).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
        File.WriteAllText(Path.Combine(dir, "ends.csv"), "end,climbs,median_height\n" + string.Concat(ends.Select(e => $"{e.Name},{e.Count},{F(e.Height)}\n")));
        ReportCharts.Ends(ends.Select(e => e.Name).ToArray(), ends.Select(e => (double)e.Count).ToArray(), climbs.Select(c => ((double)c.Height, ObstacleOf(c))).ToList(), Path.Combine(dir, "ends.png"));
        page.Add("ends", ends.Count == 0 ? "No climb was played." :
            $"Most climbs end at {ends[0].Name} ({ends[0].Count} of {climbs.Count}, at a median height of {NumberFormat.Whole(ends[0].Height)}); the dots give the height each climb reached (right axis), beside what ended it.");
        return page.Write(dir);
    }

    /// <summary>What ended a climb: the kind of obstacle it crashed into, the wall, or a fall.</summary>
    public static string ObstacleOf(ClimbRecord c) => c.CrashedInto switch
    {
        null => "fall",
        Minigame.ClimbNames.Wall => "wall",
        { } part when part.StartsWith("cube", StringComparison.Ordinal) => part,
        { } part when part.StartsWith("barU", StringComparison.Ordinal) => "upper bar",
        { } part when part.StartsWith("barD", StringComparison.Ordinal) => "lower bar",
        { } part => part,
    };
}

/// <summary>The report's index page: each picture with one line on what it says.</summary>
public sealed class ReportPage(string title, string summary)
{
    private readonly List<(string Name, string Line)> figures = new();

    public void Add(string name, string line) => figures.Add((name, line));

    public IReadOnlyList<(string Name, string Line)> Figures => figures;

    public string Write(string dir)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(WebUtility.HtmlEncode(title)).Append("</title>\n");
        html.Append("<style>body{font-family:sans-serif;background:#1b1430;color:#eee;margin:2em}figure{margin:2em 0}img{max-width:100%;background:#fff}figcaption{max-width:60em;margin-top:.5em}a{color:#ffce40}</style></head><body>\n");
        html.Append("<h1>").Append(WebUtility.HtmlEncode(title)).Append("</h1>\n<p>").Append(WebUtility.HtmlEncode(summary)).Append("</p>\n");
        foreach (var (name, line) in figures)
            html.Append($"<figure><img src=\"{name}.png\" alt=\"{WebUtility.HtmlEncode(name)}\"><figcaption>{WebUtility.HtmlEncode(line)} <a href=\"{name}.csv\">{name}.csv</a></figcaption></figure>\n");
        html.Append("</body></html>\n");
        string path = Path.Combine(dir, "index.html");
        File.WriteAllText(path, html.ToString());
        return path;
    }
}
