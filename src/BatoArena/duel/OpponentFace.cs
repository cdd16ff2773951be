namespace BatoArena.Duel;

/// <summary>
/// The opponent's face: drawn at random, or, in the introductory duels and the losing-streak help while the player
/// picked a card, scripted so that the turn is won or lost as the table says.
/// </summary>
public static class OpponentFace
{
    /// <summary>
    /// The opponent's card in scripted mode, by "1stBattle" (2 and above alike) and the first "firstRound"
    /// a row applies from: whether the face shown is the one the player's card beats.
    /// </summary>
    public static readonly (int FirstBattle, int FromRound, bool PlayerWins)[] ScriptedTurns =
    {
        (0, 0, true),   // first duel, first turn: won
        (0, 1, false),  // first duel, second turn: lost
        (0, 2, true),   // first duel, later turns: won
        (1, 0, false),  // second duel, first turn: lost
        (1, 1, true),   // second duel, later turns: won
        (2, 0, true),   // from the third duel on (the losing-streak help): every turn won
    };

    /// <summary>Whether the scripted opponent lets the player win this turn.</summary>
    public static bool ScriptedPlayerWins(int firstBattle, int firstRound)
    {
        int battleRow = Math.Clamp(firstBattle, 0, 2);
        bool wins = true;
        foreach (var row in ScriptedTurns)
            if (row.FirstBattle == battleRow && firstRound >= row.FromRound) wins = row.PlayerWins;
        return wins;
    }

    /// <summary>The scripted face: the one the player's card beats (a won turn) or the one that beats it (a lost turn).</summary>
    public static Card Scripted(Card pick, bool playerWins) => playerWins ? Cards.BeatenBy(pick) : Cards.Beating(pick);

    /// <summary>Whether this turn's face is scripted: the help is on and the player picked a card.</summary>
    public static bool IsScripted(bool autoWin, bool picked) => autoWin && picked;
}
