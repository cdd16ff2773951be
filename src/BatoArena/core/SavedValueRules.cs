using BatoArena.Characters;
using BatoArena.Platform;

namespace BatoArena.Core;

/// <summary>
/// What each saved value may be, checked once when the save is read: a value outside its range is set to the
/// nearest end and the log says so. Keys not listed (the wallets, the climb's best score) may hold any value.
/// </summary>
public static class SavedValueRules
{
    public readonly record struct Range(string Key, int Min, int Max);

    public static readonly IReadOnlyList<Range> Ranges = Build();

    private static Range[] Build()
    {
        var ranges = new List<Range>();
        // Levels run from 1 to 10, the shown fighter's copy too.
        foreach (var f in Roster.All) ranges.Add(new(f.LevelKey, 1, Roster.MaxLevel));
        ranges.Add(new(PrefKeys.YourLevel, 1, Roster.MaxLevel));
        // Owned flags are 0 or 1.
        foreach (var f in Roster.All) ranges.Add(new(f.OwnedKey, 0, 1));
        // Counters never go below 0.
        foreach (var key in new[] { PrefKeys.WinCount, PrefKeys.SeventhWin, PrefKeys.LoseStreak, PrefKeys.Trial, PrefKeys.FirstRound, PrefKeys.FirstBattle })
            ranges.Add(new(key, 0, int.MaxValue));
        return ranges.ToArray();
    }

    /// <summary>Puts every stored value that is out of its range back inside it, in one commit, with a log line each.</summary>
    public static int Repair(PreferenceStore prefs, Action<string> log)
    {
        int repaired = 0;
        using var batch = prefs.Batch();
        foreach (var r in Ranges)
        {
            if (!prefs.HasKey(r.Key)) continue;
            int v = prefs.GetInt(r.Key);
            int fixedValue = Math.Clamp(v, r.Min, r.Max);
            if (fixedValue == v) continue;
            prefs.SetInt(r.Key, fixedValue);
            string allowed = r.Max == int.MaxValue ? "below " + NumberFormat.Int(r.Min) : "outside " + NumberFormat.Int(r.Min) + " to " + NumberFormat.Int(r.Max);
            log($"The saved {r.Key} was {NumberFormat.Int(v)}, {allowed}; it is now {NumberFormat.Int(fixedValue)}.");
            repaired++;
        }
        return repaired;
    }
}
