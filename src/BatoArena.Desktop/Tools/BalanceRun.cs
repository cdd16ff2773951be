using System.Diagnostics;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// A balance run spread over threads: the duels are dealt to games of <see cref="DuelsPerGame"/> duels each, every
/// game a fresh player in memory with a seed of its own made from the run's seed and the game's number. The games
/// are the same whatever the number of threads, and their duels are reported in the games' order, so the lines and
/// the tally depend on the seed and the count alone.
/// </summary>
public static class BalanceRun
{
    public const int DuelsPerGame = 1000;

    /// <summary>The seed of game <paramref name="game"/> of a run seeded <paramref name="seed"/>: spread, so nearby runs share no game.</summary>
    public static int GameSeed(int seed, int game)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)game * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0xC2B2AE3Du;
            h ^= h >> 13;
            return (int)h;
        }
    }

    private static ParallelOptions Spread(int threads) => new() { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount };

    /// <summary>
    /// Plays <paramref name="games"/> games of any kind on up to <paramref name="threads"/> threads (0: one a core),
    /// each given its number and its seed (<see cref="GameSeed"/>); the results come back in the games' order, so
    /// they depend on the seed alone, not on the threads.
    /// </summary>
    public static T[] Each<T>(int games, int seed, int threads, Func<int, int, T> play)
    {
        var results = new T[games];
        Parallel.For(0, games, Spread(threads), g => results[g] = play(g, GameSeed(seed, g)));
        return results;
    }

    /// <summary>
    /// Plays <paramref name="duels"/> duels on up to <paramref name="threads"/> threads (0: one a core). Each game
    /// starts from <paramref name="options"/> with its own seed; <paramref name="onLine"/> gets every duel's line, in
    /// order, numbered through the whole run, on one thread at a time.
    /// </summary>
    public static AutoplayReport Play(int duels, int seed, int threads, Func<int, GameOptions> options, Action<string>? onLine = null)
    {
        int games = (Math.Max(0, duels) + DuelsPerGame - 1) / DuelsPerGame;
        var lines = new List<string>?[games];
        var tallies = new AutoplayTally[games];
        var stopped = new string?[games];
        int nextToPrint = 0;
        var printing = new object();
        var clock = Stopwatch.StartNew();
        Parallel.For(0, games, Spread(threads), g =>
        {
            int first = g * DuelsPerGame;
            int count = Math.Min(DuelsPerGame, duels - first);
            var mine = onLine == null ? null : new List<string>(count);
            int gameSeed = GameSeed(seed, g);
            using (var game = HeadlessGame.Start(options(gameSeed)))
            {
                var report = Autoplayer.Play(game, count, gameSeed, mine == null ? null : r => mine.Add((r with { Number = first + r.Number }).ToString()), keepDuels: false);
                tallies[g] = report.Tally;
                stopped[g] = report.Stopped;
            }
            if (onLine == null) return;
            // The lines go out in the games' order: a game that ends early waits for those before it.
            lock (printing)
            {
                lines[g] = mine;
                while (nextToPrint < games && lines[nextToPrint] is { } ready)
                {
                    foreach (var line in ready) onLine(line);
                    lines[nextToPrint++] = null;
                }
            }
        });
        clock.Stop();
        var total = new AutoplayTally();
        foreach (var t in tallies) total.Add(t);
        string? why = null;
        for (int g = 0; g < games && why == null; g++)
            if (stopped[g] is { } s) why = $"game {g + 1} of {games}: {s}";
        return new AutoplayReport(Array.Empty<DuelRecord>(), total, clock.Elapsed, why);
    }
}
