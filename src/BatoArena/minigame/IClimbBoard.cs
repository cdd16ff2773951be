namespace BatoArena.Minigame;

/// <summary>What the climber needs of the game around it (the game's <c>StartGame</c>): whether a climb runs, its end, the score board.</summary>
public interface IClimbBoard
{
    /// <summary>True while a climb is on: taps jump.</summary>
    bool isStartGame { get; }
    /// <summary>Set at the crash; no tap jumps after it.</summary>
    bool isGameOver { get; set; }
    /// <summary>Shows the board with the score and the best one.</summary>
    void Enable_ScoreBoard();
}
