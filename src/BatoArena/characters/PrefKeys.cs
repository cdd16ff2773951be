namespace BatoArena.Characters;

/// <summary>Every key of the saved progress, kept beside the roster that makes the per-fighter keys (fighter key + "_stats", purchase key + "_character").</summary>
public static class PrefKeys
{
    /// <summary>The coin wallet.</summary>
    public const string CurrentMoney = "CurrentMoney";
    /// <summary>The climb's own coins, never mixed with the wallet.</summary>
    public const string MyCurrentMoney = "myCurrentMoney";
    /// <summary>Best climbing score.</summary>
    public const string HighScore = "hScore";
    /// <summary>Level of the fighter shown in the browser.</summary>
    public const string YourLevel = "yourLevel";
    /// <summary>Wins toward the 1500-coin bag.</summary>
    public const string WinCount = "winCount";
    /// <summary>Wins toward the one-time 10000-coin bag.</summary>
    public const string SeventhWin = "7thWin";
    /// <summary>Duels lost in a row, 0 to 5.</summary>
    public const string LoseStreak = "losestreak";
    /// <summary>Duels finished in the introductory period; 10 once it is over.</summary>
    public const string Trial = "trial";
    /// <summary>Turns played in the current duel.</summary>
    public const string FirstRound = "firstRound";
    /// <summary>Duels finished since installation.</summary>
    public const string FirstBattle = "1stBattle";
    /// <summary>The coins of the bonus bag waiting to be tapped: 0 (none), 1500 or 10000.</summary>
    public const string BonusBag = "bonusBag";

    public static IEnumerable<string> All()
    {
        yield return CurrentMoney; yield return MyCurrentMoney; yield return HighScore; yield return YourLevel;
        yield return WinCount; yield return SeventhWin; yield return LoseStreak; yield return Trial;
        yield return FirstRound; yield return FirstBattle; yield return BonusBag;
        foreach (var f in Roster.All) { yield return f.LevelKey; yield return f.OwnedKey; }
    }
}
