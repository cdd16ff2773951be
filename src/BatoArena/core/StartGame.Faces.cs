using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Minigame;

namespace BatoArena.Core;

// The faces the parts below see of this game: the duel's turn cycle to the combatants and the bars, the wallet
// to the browser, the climb's run and board to the climber. Each is the class-level field or operation itself.
public sealed partial class StartGame : ITurnCycle, ICoinPurse, IClimbBoard
{
    bool ITurnCycle.isTurnWin => isTurnWin;
    ChangePlayer ITurnCycle.playerChange => playerChange;
    bool ITurnCycle.isPlayerWin { get => isPlayerWin; set => isPlayerWin = value; }
    bool ITurnCycle.isGameOver { get => isGameOver; set => isGameOver = value; }
    int ITurnCycle.coinCounter { get => coinCounter; set => coinCounter = value; }

    bool IClimbBoard.isStartGame => isStartGame;
    bool IClimbBoard.isGameOver { get => isGameOver; set => isGameOver = value; }
}
