using BatoArena.Characters;
using BatoArena.Duel;
using BatoArena.Platform;

namespace BatoArena.Core;

/// <summary>
/// The installation's way through its duels as the save keeps it: the turns of the duel on ("firstRound"), the
/// duels finished ("1stBattle"), the introductory period ("trial") and the defeats in a row ("losestreak"), and the
/// help they give at the end of a turn. It takes the save and the log, nothing of the scene.
/// </summary>
public sealed class DuelProgress
{
    private readonly PreferenceStore prefs;
    private readonly Action<string> log;

    public DuelProgress(PreferenceStore prefs, Action<string> log)
    {
        this.prefs = prefs;
        this.log = log;
    }

    /// <summary>Defeats in a row are counted up to this; from it on every turn is helped.</summary>
    public const int LoseStreakCap = 5;
    /// <summary>The introductory period: "trial" counts the first duels up to this, then is set to <see cref="TrialOver"/>.</summary>
    public const int IntroductoryDuels = 7, TrialOver = 10;

    // Lines logged every turn and at every duel's end.
    private static readonly NumberedText RoundLine = new("ROUND =  "), LoseStreakLine = new("loseStreak is", 8);

    /// <summary>
    /// Whether the turn just ended is won for the player: always in the first two duels of an installation, and after
    /// five defeats in a row (which the log tells at every such turn).
    /// </summary>
    public bool HelpsThisTurn()
    {
        int trial = prefs.GetInt(PrefKeys.Trial);
        bool help = trial <= 1;
        if (trial >= 2 && prefs.GetInt(PrefKeys.LoseStreak) >= LoseStreakCap)
        {
            help = true;
            log(LoseStreakLine.Of(prefs.GetInt(PrefKeys.LoseStreak)));
        }
        return help;
    }

    /// <summary>Whether the scripted face lets the player win this turn: by the duels finished and the turns of this one.</summary>
    public bool ScriptedPlayerWins() => OpponentFace.ScriptedPlayerWins(prefs.GetInt(PrefKeys.FirstBattle), prefs.GetInt(PrefKeys.FirstRound));

    /// <summary>The opponent's card is turned over: one more turn of this duel, and its number in the log.</summary>
    public void TurnPlayed()
    {
        int round = prefs.GetInt(PrefKeys.FirstRound);
        log(RoundLine.Of(round));
        prefs.SetInt(PrefKeys.FirstRound, round + 1);
    }

    /// <summary>The table is cleared after the knockout: a win ends the run of defeats, a defeat adds to it (up to 5).</summary>
    public void DuelEnded(bool won)
    {
        if (won)
        {
            prefs.SetInt(PrefKeys.LoseStreak, 0);
            log(LoseStreakLine.Of(prefs.GetInt(PrefKeys.LoseStreak)));
            return;
        }
        int streak = prefs.GetInt(PrefKeys.LoseStreak);
        if (streak <= LoseStreakCap - 1)
        {
            prefs.SetInt(PrefKeys.LoseStreak, streak + 1);
            log(LoseStreakLine.Of(streak + 1));
        }
    }

    /// <summary>The return home: the duel is counted and the next one starts at turn 0.</summary>
    public void DuelCounted()
    {
        prefs.SetInt(PrefKeys.FirstRound, 0);
        prefs.SetInt(PrefKeys.FirstBattle, prefs.GetInt(PrefKeys.FirstBattle) + 1);
        log("round = " + NumberFormat.Int(prefs.GetInt(PrefKeys.FirstRound)) + "battle = " + NumberFormat.Int(prefs.GetInt(PrefKeys.FirstBattle)));
    }

    /// <summary>The return home, later: one more duel of the introductory period, which at its seventh is over for good.</summary>
    public void TrialCounted()
    {
        int trial = prefs.GetInt(PrefKeys.Trial);
        if (trial <= IntroductoryDuels - 1) prefs.SetInt(PrefKeys.Trial, ++trial);
        if (trial >= IntroductoryDuels) prefs.SetInt(PrefKeys.Trial, TrialOver);
    }

    /// <summary>The log line of the introductory period after the return home.</summary>
    public void LogTrial() => log("TRIAL IS " + NumberFormat.Int(prefs.GetInt(PrefKeys.Trial)));
}
