using BatoArena.Characters;

namespace BatoArena.Battle;

/// <summary>
/// What a combatant and the health bars need of the duel they fight in (the game's <c>StartGame</c>): who won
/// the turn, the strike and the close of a turn, the shown fighter's stats, and the duel's end.
/// </summary>
public interface ITurnCycle
{
    /// <summary>True when the player won the turn and strikes; false when the opponent does.</summary>
    bool isTurnWin { get; }
    /// <summary>The character browser, whose shown fighter goes into the duel.</summary>
    ChangePlayer playerChange { get; }
    bool isPlayerWin { get; set; }
    bool isGameOver { get; set; }
    /// <summary>The coins a won duel pays.</summary>
    int coinCounter { get; set; }
    /// <summary>The strike moment of the winner's attack: the loser takes the hit.</summary>
    void HIT_animation();
    /// <summary>The struck fighter is idle again: the next turn, or the duel's end.</summary>
    void RestartRound();
}
